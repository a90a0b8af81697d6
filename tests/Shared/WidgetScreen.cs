using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Animation;
using Veltrand.Engine.UI.Controls;

#pragma warning disable IDE0130 // Linked into every test project and the benchmarks under one namespace.
namespace Veltrand.Tests.Shared;
#pragma warning restore IDE0130

/// <summary>
/// A screen of about 250 widgets on a canvas: a masked grid of 60 buttons with icons and labels, a radial fill and
/// a badge whose scale tween loops for ever and a glow whose clip (rotation, colour, an event) loops for ever. Tests and benchmarks drive its fill and a pointer.
/// </summary>
public static class WidgetScreen
{
    /// <summary>Builds the screen under <paramref name="root"/> (an object with a rectangle and a canvas); returns the fill.</summary>
    public static Image Build(SceneObject root)
    {
        var panel = Element(root, "panel", new Vector2(-100, -100), anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        panel.SceneObject.AddComponent<ShapeGraphic>().Color = new Color(0.1f, 0.2f, 0.3f);
        panel.SceneObject.AddComponent<RectMask>();
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(220, 90);
        grid.Spacing = new Vector2(10, 10);
        for (var i = 0; i < 60; i++)
        {
            var cell = Element(panel.SceneObject, $"button{i}", Vector2.One);
            cell.SceneObject.AddComponent<ShapeGraphic>();
            cell.SceneObject.AddComponent<Button>();
            var icon = Element(cell.SceneObject, "icon", new Vector2(60, 60), new Vector2(-70, 0));
            icon.SceneObject.AddComponent<Image>().Color = Color.Yellow;
            var label = Element(cell.SceneObject, "label", new Vector2(120, 60), new Vector2(30, 0));
            var text = label.SceneObject.AddComponent<TextElement>();
            text.Text = $"Item {i}";
            text.FontSize = 28;
        }

        var badge = Element(root, "badge", new Vector2(160, 160), new Vector2(900, 400));
        badge.SceneObject.AddComponent<ShapeGraphic>().Shape = ShapeKind.Circle;
        badge.ScaleTo(new Vector2(1.3f), 0.5f).SetLoops(-1);

        var glow = Element(root, "glow", new Vector2(120, 120), new Vector2(-900, 400));
        glow.SceneObject.AddComponent<Image>();
        var clip = new AnimatorClip { Name = "Glow", Loop = true, Length = 0.75f };
        clip.Tracks.Add(new ClipTrack { Property = ClipProperty.Rotation, Keys = [new ClipKey { Time = 0f }, new ClipKey { Time = 0.75f, Value = new Vector4(360f) }] });
        clip.Tracks.Add(new ClipTrack { Property = ClipProperty.Color, Ease = Ease.InOutQuad, Keys = [new ClipKey { Time = 0f, Value = Vector4.One }, new ClipKey { Time = 0.75f, Value = new Vector4(1f, 0.8f, 0.2f, 0.5f) }] });
        clip.AddEvent(0.5f, "Flash");
        var animator = glow.SceneObject.AddComponent<ClipAnimator>();
        animator.Clips.Add(clip);
        animator.DefaultClip = "Glow";

        var fill = Element(root, "fill", new Vector2(200, 200)).SceneObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        return fill;
    }

    public static RectTransform Element(SceneObject parent, string name, Vector2 size, Vector2? position = null, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var rect = parent.CreateChild(name).AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position ?? Vector2.Zero;
        rect.AnchorMin = anchorMin ?? new Vector2(0.5f);
        rect.AnchorMax = anchorMax ?? rect.AnchorMin;
        rect.Pivot = pivot ?? new Vector2(0.5f);
        return rect;
    }
}
