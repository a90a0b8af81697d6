/*
 * Turns a button's selection state changes into scale tweens on its rectangle, after the base
 * class has made its own transition. The last tween is kept in a field so that the next state can
 * stop it before starting another.
 */
using System.Numerics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.UI.UIBase;

/// <summary>A button that grows while pressed and shrinks back when released or selected (in-out quartic, the settings' time).</summary>
public sealed class ScalableButton : Button
{
    private Tween? _tween;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (!SceneObject.ActiveInHierarchy || GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        try
        {
            var settings = CarUISettings.Instance;
            var time = settings?.TweenTime ?? 0.1f;
            // Stopped first so that two tweens don't pull at the same scale; a state not listed
            // below starts none, and the scale stays where this one left it.
            _tween?.Kill();
            _tween = state switch
            {
                SelectionState.Normal or SelectionState.Selected => rect.ScaleTo(Vector2.One, time).SetEase(Ease.InOutQuart),
                SelectionState.Pressed => rect.ScaleTo(new Vector2(settings?.PressedScale ?? 1.1f), time).SetEase(Ease.InOutQuart),
                _ => null,
            };
        }
        catch (Exception e)
        {
            Log.Warning($"[ui] Button scaling failed: {e.Message}");
        }
    }
}
