using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.Engine.Tweens;

/// <summary>
/// Tweens of interface elements, started at once on their scene's frame loop: scale, anchored position, a canvas
/// group's alpha, a graphic's colour or alpha. Each starts from the current value; a tween whose component is
/// destroyed stops by itself.
/// </summary>
public static class UiTweens
{
    public static Tween ScaleTo(this RectTransform rect, Vector2 scale, float duration)
    {
        var from = rect.Scale;
        return Start(rect, new ValueTween(duration, t => Set(rect, r => r.Scale = Vector2.Lerp(from, scale, t))));
    }

    public static Tween MoveTo(this RectTransform rect, Vector2 anchoredPosition, float duration)
    {
        var from = rect.AnchoredPosition;
        return Start(rect, new ValueTween(duration, t => Set(rect, r => r.AnchoredPosition = Vector2.Lerp(from, anchoredPosition, t))));
    }

    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        var from = group.Alpha;
        return Start(group, new ValueTween(duration, t => Set(group, g => g.Alpha = from + ((alpha - from) * t))));
    }

    public static Tween FadeTo(this Graphic graphic, float alpha, float duration)
    {
        var from = graphic.Color.A;
        return Start(graphic, new ValueTween(duration, t => Set(graphic, g => g.Color = g.Color with { A = from + ((alpha - from) * t) })));
    }

    public static Tween ColorTo(this Graphic graphic, Color color, float duration)
    {
        var from = graphic.Color;
        return Start(graphic, new ValueTween(duration, t => Set(graphic, g => g.Color = Color.Lerp(from, color, t))));
    }

    /// <summary>Starts any tween on the frame loop of <paramref name="owner"/>'s scene.</summary>
    public static T Start<T>(Component owner, T tween)
        where T : Tween => TweenRunner.Of(owner.SceneObject.Manager.Loop).Start(tween);

    private static void Set<T>(T component, Action<T> set)
        where T : Component
    {
        if (!component.IsDestroyed)
        {
            set(component);
        }
    }
}
