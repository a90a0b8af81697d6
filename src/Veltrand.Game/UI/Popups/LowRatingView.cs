using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>The notice that the car's rating is too low for the tournament; its texts and close button are layout.</summary>
public sealed class LowRatingView : BehaviourView
{
}
