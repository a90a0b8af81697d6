namespace Veltrand.SO.Events;

/// <summary>A channel of a float.</summary>
public sealed class FloatEventChannel : EventChannel<float>
{
}
