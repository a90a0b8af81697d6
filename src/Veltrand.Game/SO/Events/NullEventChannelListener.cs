namespace Veltrand.SO.Events;

/// <summary>Answers every raise of a channel without payload.</summary>
public sealed class NullEventChannelListener : EventChannelListener
{
}
