using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.Engine.Tweens;

/// <summary>
/// Tweens of interface elements, started at once on their scene's frame loop: scale, anchored position, a canvas
/// group's alpha, a graphic's colour or alpha. Each starts from the current value; a tween whose component is
/// destroyed stops by itself. A step allocates nothing (the setter's closure is made once, at the start).
/// </summary>
public static class UiTweens
{
    public static Tween ScaleTo(this RectTransform rect, Vector2 scale, float duration)
    {
        var from = rect.Scale;
        return Start(rect, new ValueTween(duration, t =>
        {
            if (!rect.IsDestroyed)
            {
                rect.Scale = Vector2.Lerp(from, scale, t);
            }
        }));
    }

    public static Tween MoveTo(this RectTransform rect, Vector2 anchoredPosition, float duration)
    {
        var from = rect.AnchoredPosition;
        return Start(rect, new ValueTween(duration, t =>
        {
            if (!rect.IsDestroyed)
            {
                rect.AnchoredPosition = Vector2.Lerp(from, anchoredPosition, t);
            }
        }));
    }

    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        var from = group.Alpha;
        return Start(group, new ValueTween(duration, t =>
        {
            if (!group.IsDestroyed)
            {
                group.Alpha = from + ((alpha - from) * t);
            }
        }));
    }

    public static Tween FadeTo(this Graphic graphic, float alpha, float duration)
    {
        var from = graphic.Color.A;
        return Start(graphic, new ValueTween(duration, t =>
        {
            if (!graphic.IsDestroyed)
            {
                graphic.Color = graphic.Color with { A = from + ((alpha - from) * t) };
            }
        }));
    }

    public static Tween ColorTo(this Graphic graphic, Color color, float duration)
    {
        var from = graphic.Color;
        return Start(graphic, new ValueTween(duration, t =>
        {
            if (!graphic.IsDestroyed)
            {
                graphic.Color = Color.Lerp(from, color, t);
            }
        }));
    }

    /// <summary>Starts any tween on the frame loop of <paramref name="owner"/>'s scene.</summary>
    public static T Start<T>(Component owner, T tween)
        where T : Tween => TweenRunner.Of(owner.SceneObject.Manager.Loop).Start(tween);
}
