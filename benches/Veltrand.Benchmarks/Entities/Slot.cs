namespace Veltrand.Benchmarks.Entities;

/// <summary>A type-level counter: Slot&lt;Slot&lt;int&gt;&gt; and so on, one distinct type per depth.</summary>
public readonly struct Slot<T>
{
}
