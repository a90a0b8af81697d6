namespace Veltrand.SO.Events;

/// <summary>Answers the raises of an int channel that pass its comparison.</summary>
public sealed class IntEventChannelListenerCondition : EventChannelListenerCondition<int>
{
}
