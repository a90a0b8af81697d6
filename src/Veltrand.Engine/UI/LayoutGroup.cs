using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>
/// Places the active children of its object (those with a rectangle and not ignoring layout) in its rectangle,
/// once a frame before they are laid out themselves. A child's size is its own unless the group controls it: then it
/// is its <see cref="LayoutElement"/>'s preferred size (0 without one) plus a share of the room left when the group
/// expands its children or the child is flexible.
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Left, right, top, bottom.</summary>
    [SerializeField]
    public Vector4 Padding { get; set; }

    [SerializeField]
    public UiAlignment ChildAlignment { get; set; }

    [SerializeField]
    public bool ChildControlWidth { get; set; }

    [SerializeField]
    public bool ChildControlHeight { get; set; }

    [SerializeField]
    public bool ChildForceExpandWidth { get; set; }

    [SerializeField]
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Places <paramref name="children"/> inside a rectangle of <paramref name="size"/> (the group's own).</summary>
    internal abstract void Arrange(Vector2 size, List<RectTransform> children);

    /// <summary>The size the children need, padding included.</summary>
    internal abstract Vector2 PreferredSize(List<RectTransform> children);

    internal static float Preferred(RectTransform child, bool controlled, bool horizontal)
    {
        var element = child.GetComponent<LayoutElement>();
        var preferred = element == null ? -1f : horizontal ? element.PreferredWidth : element.PreferredHeight;
        if (preferred >= 0f)
        {
            return preferred;
        }

        return controlled ? 0f : horizontal ? child.Rect.Width > 0 ? child.Rect.Width : child.SizeDelta.X : child.Rect.Height > 0 ? child.Rect.Height : child.SizeDelta.Y;
    }

    internal static float Flexible(RectTransform child, bool horizontal)
    {
        var element = child.GetComponent<LayoutElement>();
        var flexible = element == null ? -1f : horizontal ? element.FlexibleWidth : element.FlexibleHeight;
        return MathF.Max(0f, flexible);
    }

    /// <summary>0, 0.5 or 1 along x for the alignment's column, along y (down) for its row.</summary>
    internal Vector2 AlignmentFraction() => new((int)ChildAlignment % 3 * 0.5f, (int)ChildAlignment / 3 * 0.5f);
}
