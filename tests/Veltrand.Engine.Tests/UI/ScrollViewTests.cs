/*
 * Drives a ScrollRect by scripted pointer drags, by MoveBy and by its normalized position, and
 * checks how far the content moves. Build makes a fixed view with a text content hung from its top
 * edge, whose height follows the number of lines. Moving down the text raises the content's
 * anchored Y from 0, while the normalized Y falls from 1 to 0.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.Engine.Tests.UI;

/// <summary>A scroll view over a text that fits its height: dragging and the normalized position, clamped.</summary>
public class ScrollViewTests
{
    [Fact]
    public void DraggingScrollsWithinTheContentAndReportsThePosition()
    {
        using var stage = new UiStage(1200, 675);
        var (scroll, content) = Build(stage, lines: 40);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        stage.Frame();
        stage.Frame();

        var viewHeight = scroll.GetComponent<RectTransform>()!.Rect.Height;
        Assert.True(content.Rect.Height > viewHeight * 2, $"the text fits its height: {content.Rect.Height}");
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);

        // A drag upwards by 100 pixels shows what is further down.
        var centre = scroll.GetComponent<RectTransform>()!.ScreenBounds().Center;
        // Travel counts from the press point, with nothing lost at the start of the drag: 150
        // pixels at a scale of 1200 / 2400 = 0.5 are 300 units. The content is more than twice the
        // 400-unit view, so there are over 400 units to scroll and the clamp does not interfere.
        stage.Pointer(centre, pressed: true);
        stage.Pointer(centre + new Vector2(0, 50), pressed: true);
        stage.Pointer(centre + new Vector2(0, 150), pressed: true);
        stage.Pointer(centre + new Vector2(0, 150), pressed: false);
        Assert.Equal(150f / stage.Scale, content.AnchoredPosition.Y, 2);
        Assert.True(scroll.NormalizedPosition.Y < 1f);
        Assert.NotEmpty(reported);

        // Never past the end.
        scroll.MoveBy(new Vector2(0, 100_000));
        // The furthest offset is the content height less the view height, which brings the last
        // line to the bottom edge.
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        Assert.Equal(content.Rect.Height - viewHeight, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void AContentThatFitsTheViewDoesNotScroll()
    {
        using var stage = new UiStage(1200, 675);
        var (scroll, content) = Build(stage, lines: 1);
        stage.Frame();
        // One line is shorter than the view, so the scroll range is zero: the move is swallowed
        // and the normalized position stays at the top value.
        scroll.MoveBy(new Vector2(0, 500));
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);
    }

    private static (ScrollRect Scroll, RectTransform Content) Build(UiStage stage, int lines)
    {
        var view = UiStage.Element(stage.Root, "view", new Vector2(1000, 400));
        view.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.3f);
        view.SceneObject.AddComponent<RectMask>();
        var content = UiStage.Element(view.SceneObject, "content", new Vector2(0, 400), anchorMin: new Vector2(0, 1), anchorMax: new Vector2(1, 1), pivot: new Vector2(0, 1));
        var text = content.SceneObject.AddComponent<TextElement>();
        text.FontSize = 40;
        text.Text = string.Join("\n", Enumerable.Range(1, lines).Select(i => "Line " + i));
        // The fitter replaces the starting height of 400 with the text's preferred height during
        // layout, so callers run a frame before they rely on it.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        return (scroll, content);
    }
}
