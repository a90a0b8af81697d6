/*
 * Gives the nitro effect a canvas of its own and takes that canvas down again. RaceView's Start
 * calls MoveNitroEffectOntoOverlay once, and OnDestroy calls DestroyNitroOverlay. The overlay is
 * not a child of the view, so destroying the view would not take it along; _nitroOverlay keeps the
 * reference needed for that.
 */
using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.Race;

public sealed partial class RaceView
{
    // The nitro effect draws above every view: an overlay canvas of its own beside the interface root, scaled as
    // the interface is, with a slot where the nitro fill's parent lies and the fill's size.
    private SceneObject? _nitroOverlay;

    private void MoveNitroEffectOntoOverlay()
    {
        // Without the effect, the fill or the fill's parent there is no position to copy, so the
        // effect stays where it is and _nitroOverlay stays null.
        if (_nitroEffect == null || _nitroFill?.SceneObject.Parent?.GetComponent<RectTransform>() is not { } fillParent
            || _nitroFill.GetComponent<RectTransform>() is not { } fill)
        {
            return;
        }

        var interfaceRoot = SceneObject.Parent;
        var interfaceCanvas = interfaceRoot?.GetComponent<Canvas>();
        _nitroOverlay = SceneObject.Scene.CreateObject("NitroOverlay", interfaceRoot?.Parent);
        _nitroOverlay.AddComponent<RectTransform>();
        var canvas = _nitroOverlay.AddComponent<Canvas>();
        canvas.SortingOrder = OverlaySortingOrder;
        if (interfaceCanvas != null)
        {
            canvas.ReferenceResolution = interfaceCanvas.ReferenceResolution;
            canvas.MatchWidthOrHeight = interfaceCanvas.MatchWidthOrHeight;
        }

        var slot = _nitroOverlay.CreateChild("NitroSlot").AddComponent<RectTransform>();
        slot.AnchorMin = fillParent.AnchorMin;
        slot.AnchorMax = fillParent.AnchorMax;
        slot.AnchoredPosition = fillParent.AnchoredPosition;
        slot.SizeDelta = fillParent.SizeDelta;
        slot.Pivot = fillParent.Pivot;
        // The fill's size wins over the parent's; anchors, position and pivot remain the parent's.
        slot.SizeDelta = fill.SizeDelta;
        _nitroEffect.SceneObject.SetParent(slot.SceneObject);
        _nitroEffect.Scale = Vector2.One;
        // Comes after the reparenting, so that the recursion also reaches the effect and its
        // children.
        SetLayer(_nitroOverlay, SceneObject.Layer);
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children)
        {
            SetLayer(child, layer);
        }
    }

    private void DestroyNitroOverlay()
    {
        // An overlay that is already destroyed, or on its way, is only forgotten.
        if (_nitroOverlay is { IsDestroyed: false, IsDestroying: false } overlay)
        {
            overlay.Destroy();
        }

        _nitroOverlay = null;
    }
}
