/*
 * Builds a dense screen on a UiStage: a stretched panel whose grid places 60 buttons, each with an
 * icon and a label, plus one radial fill beside the panel. With three elements per button that
 * makes 182 elements. The caller gets the fill image and can change its amount between frames.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.Engine.Tests.UI;

/// <summary>A screen of about 200 widgets: a grid of buttons with labels and icons, a radial fill, shapes in a scroll mask.</summary>
public static class UiScreenFixture
{
    public static Image Build(UiStage stage)
    {
        var panel = UiStage.Element(stage.Root, "panel", new Vector2(-100, -100), anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        panel.SceneObject.AddComponent<ShapeGraphic>().Color = new Color(0.1f, 0.2f, 0.3f);
        panel.SceneObject.AddComponent<RectMask>();
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(220, 90);
        grid.Spacing = new Vector2(10, 10);
        for (var i = 0; i < 60; i++)
        {
            // The size of one unit is a placeholder, as the grid gives each cell 220x90. Inside it
            // the icon spans -100 to -40 and the label -30 to 90 around the centre, so they don't
            // overlap.
            var cell = UiStage.Element(panel.SceneObject, $"button{i}", Vector2.One);
            cell.SceneObject.AddComponent<ShapeGraphic>();
            cell.SceneObject.AddComponent<Button>();
            var icon = UiStage.Element(cell.SceneObject, "icon", new Vector2(60, 60), new Vector2(-70, 0));
            icon.SceneObject.AddComponent<Image>().Color = Color.Yellow;
            var label = UiStage.Element(cell.SceneObject, "label", new Vector2(120, 60), new Vector2(30, 0));
            var text = label.SceneObject.AddComponent<TextElement>();
            text.Text = $"Item {i}";
            text.FontSize = 28;
        }

        // The fill hangs from the root, so the panel's grid does not place it.
        var fill = UiStage.Element(stage.Root, "fill", new Vector2(200, 200)).SceneObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        return fill;
    }
}
