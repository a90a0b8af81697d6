namespace Veltrand.SO.Events;

/// <summary>Answers every raise of an int channel.</summary>
public sealed class IntEventChannelListener : EventChannelListener<int>
{
}
