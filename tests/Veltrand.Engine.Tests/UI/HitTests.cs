/*
 * Checks which graphic is reported first when several cover the same point, and which are left out
 * altogether. Two equal squares are stacked in the middle of the stage, one condition is changed,
 * and a frame is run before the raycast because hits rely on the layout from that frame. The first
 * entry in the hit list is the topmost graphic.
 */
using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.Engine.Tests.UI;

public class HitTests
{
    [Theory]
    [InlineData("later sibling", "front")]
    [InlineData("higher sorting order", "sorted")]
    [InlineData("filtered out", "back")]
    [InlineData("group lets hits through", "back")]
    [InlineData("masked away", "back")]
    [InlineData("no raycast target", "back")]
    public void TheTopmostEligibleGraphicTakesTheHit(string setup, string expected)
    {
        using var stage = new UiStage(2400, 1080);
        Square(stage.Root, "back");
        var front = Square(stage.Root, "front");
        // "later sibling" has no case: nothing changes, and front wins because it was added after
        // back.
        switch (setup)
        {
            case "higher sorting order":
                var other = stage.Host.Scenes.CreateObject("Other");
                other.AddComponent<RectTransform>();
                var canvas = other.AddComponent<Canvas>();
                // The square on this second canvas should win through the sorting order.
                canvas.SortingOrder = 5;
                Square(other, "sorted");
                stage.Root.SetParent(null);
                break;
            case "filtered out":
                front.SceneObject.AddComponent<RejectAll>();
                break;
            case "group lets hits through":
                front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "masked away":
                var mask = UiStage.Element(stage.Root, "mask", new Vector2(10, 10), new Vector2(500, 0));
                mask.SceneObject.AddComponent<RectMask>();
                front.SceneObject.SetParent(mask.SceneObject);
                // The mask is 500 units to the right, so -500 brings front back to the middle. It
                // still covers the tested point, but its 10 by 10 mask does not.
                front.AnchoredPosition = new Vector2(-500, 0);
                break;
            case "no raycast target":
                front.GetComponent<Image>()!.RaycastTarget = false;
                break;
        }

        stage.Frame();

        var hits = new List<Graphic>();
        stage.Ui.RaycastAll(new Vector2(1200, 540), hits);
        Assert.Equal(expected, hits[0].SceneObject.Name);
    }

    [Fact]
    public void HitsFollowTheLastLayoutAndSkipDestroyedOrHiddenElements()
    {
        using var stage = new UiStage(2400, 1080);
        var back = Square(stage.Root, "back");
        var front = Square(stage.Root, "front");
        stage.Frame();
        var hits = new List<Graphic>();

        front.SceneObject.Destroy();
        stage.Frame();
        stage.Ui.RaycastAll(new Vector2(1200, 540), hits);
        Assert.Equal(["back"], hits.Select(h => h.SceneObject.Name));

        // Emptied so that the earlier "back" cannot be mistaken for a new hit.
        hits.Clear();
        back.SceneObject.SetActive(false);
        stage.Frame();
        stage.Ui.RaycastAll(new Vector2(1200, 540), hits);
        Assert.Empty(hits);
    }

    /// <summary>
    /// Adds a centred 200 by 200 element. The image is the graphic that a raycast can find; the
    /// bare rectangle is not one.
    /// </summary>
    internal static RectTransform Square(SceneObject parent, string name)
    {
        var rect = UiStage.Element(parent, name, new Vector2(200, 200));
        rect.SceneObject.AddComponent<Image>();
        return rect;
    }

    /// <summary>
    /// Refuses every point, which takes the graphic on its object out of the hits.
    /// </summary>
    private sealed class RejectAll : Component, IUiRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => false;
    }
}
