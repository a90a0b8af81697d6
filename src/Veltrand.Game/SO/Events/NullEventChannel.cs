namespace Veltrand.SO.Events;

/// <summary>A channel without payload.</summary>
public sealed class NullEventChannel : EventChannel
{
}
