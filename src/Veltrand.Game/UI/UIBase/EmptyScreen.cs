namespace Veltrand.UI.UIBase;

/// <summary>A blank screen (the race finish clears the race screen with it).</summary>
public sealed class EmptyScreen : BehaviourView
{
}
