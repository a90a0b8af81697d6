using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.Game.Tests.UI.UIBase;

/// <summary>Checks on where laid-out elements stand on the screen, by their screen bounds.</summary>
internal static class LayoutAssert
{
    // Rounding in the layout may leave a hair of overlap where two edges meet.
    private const float Tolerance = 0.5f;

    public static UiRect Bounds(SceneObject element) =>
        element.GetComponent<RectTransform>()?.ScreenBounds() ?? throw new InvalidOperationException($"{element} has no rectangle");

    /// <summary>The two elements share no area.</summary>
    public static void Apart(SceneObject a, SceneObject b)
    {
        var (ra, rb) = (Bounds(a), Bounds(b));
        var overlap = ra.Intersect(rb);
        Assert.True(overlap.Width <= Tolerance || overlap.Height <= Tolerance, $"{a.Path} {ra} overlaps {b.Path} {rb} by {overlap.Width} × {overlap.Height}");
    }

    /// <summary>Every shown element under <paramref name="root"/> lies inside <paramref name="outer"/>.</summary>
    public static void AllWithin(SceneObject outer, SceneObject root)
    {
        var bounds = Bounds(outer);
        foreach (var element in Shown(root))
        {
            var r = Bounds(element);
            var inside = r.X >= bounds.X - Tolerance && r.Y >= bounds.Y - Tolerance && r.XMax <= bounds.XMax + Tolerance && r.YMax <= bounds.YMax + Tolerance;
            Assert.True(inside, $"{element.Path} {r} reaches out of {outer.Path} {bounds}");
        }
    }

    private static IEnumerable<SceneObject> Shown(SceneObject root)
    {
        foreach (var child in root.Children)
        {
            if (!child.ActiveInHierarchy || child.GetComponent<RectTransform>() == null)
            {
                continue;
            }

            yield return child;
            foreach (var below in Shown(child))
            {
                yield return below;
            }
        }
    }
}
