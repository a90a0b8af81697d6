/*
 * Names the curves that Easing.Evaluate maps to formulas; a value without its own arm there runs
 * linearly.
 */
namespace Veltrand.Engine.Tweens;

/// <summary>The easing curves of tweens.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
}
