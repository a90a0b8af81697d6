namespace Veltrand.SO.Events;

/// <summary>A channel of an int.</summary>
public sealed class IntEventChannel : EventChannel<int>
{
}
