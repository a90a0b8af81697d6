using System.Numerics;

namespace Veltrand.GamePlay.Tutorial;

/// <summary>
/// Only one screen area stays touchable, in screen fractions (0..1 of the width and height, origin bottom left;
/// the size is the area's whole width and height), with the interceptor that waits for the input being taught.
/// </summary>
public sealed class AreaTutorialStepRestriction : ITutorialStepRestriction
{
    public Vector2 Center { get; set; } = new(0.5f, 0.5f);

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Null: no interceptor (the step ends only from outside).</summary>
    public ITutorialStepInputInterceptor? InputInterceptor { get; set; }
}
