namespace Veltrand.SO.Events;

/// <summary>A channel of a bool.</summary>
public sealed class BoolEventChannel : EventChannel<bool>
{
}
