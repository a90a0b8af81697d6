namespace Veltrand.SO.Events;

/// <summary>Answers every raise of a float channel.</summary>
public sealed class FloatEventChannelListener : EventChannelListener<float>
{
}
