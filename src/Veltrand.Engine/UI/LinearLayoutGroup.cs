/*
 * Lays children in a line along one axis, chosen by Horizontal, with the same arithmetic serving
 * rows and columns. Arrange makes two passes: the first totals preferred sizes and flexible
 * weights, the second shares out the room left and places each child after the one before.
 * PreferredSize measures with the same Preferred helper and control flags, but leaves out any
 * flexible growth.
 */
using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>Children in one row or one column, <see cref="Spacing"/> apart.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    [SerializeField]
    public float Spacing { get; set; }

    protected abstract bool Horizontal { get; }

    internal override Vector2 PreferredSize(List<RectTransform> children)
    {
        float along = 0f, across = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            along += Preferred(children[i], Horizontal ? ChildControlWidth : ChildControlHeight, Horizontal) + (i > 0 ? Spacing : 0f);
            across = MathF.Max(across, Preferred(children[i], Horizontal ? ChildControlHeight : ChildControlWidth, !Horizontal));
        }

        var padAlong = Horizontal ? Padding.X + Padding.Y : Padding.Z + Padding.W;
        var padAcross = Horizontal ? Padding.Z + Padding.W : Padding.X + Padding.Y;
        return Horizontal ? new Vector2(along + padAlong, across + padAcross) : new Vector2(across + padAcross, along + padAlong);
    }

    internal override void Arrange(Vector2 size, List<RectTransform> children)
    {
        var horizontal = Horizontal;
        var controlAlong = horizontal ? ChildControlWidth : ChildControlHeight;
        var controlAcross = horizontal ? ChildControlHeight : ChildControlWidth;
        var expandAlong = horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandAcross = horizontal ? ChildForceExpandHeight : ChildForceExpandWidth;
        var start = horizontal ? Padding.X : Padding.Z;
        var room = (horizontal ? size.X - Padding.X - Padding.Y : size.Y - Padding.Z - Padding.W) - (Spacing * MathF.Max(0, children.Count - 1));
        var roomAcross = horizontal ? size.Y - Padding.Z - Padding.W : size.X - Padding.X - Padding.Y;
        var align = AlignmentFraction();
        var alignAlong = horizontal ? align.X : align.Y;
        var alignAcross = horizontal ? align.Y : align.X;

        float total = 0f, flexTotal = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            total += Preferred(children[i], controlAlong, horizontal);
            // Weights count only when the group controls this axis; forced expansion raises each
            // weight to at least 1.
            flexTotal += controlAlong ? MathF.Max(Flexible(children[i], horizontal), expandAlong ? 1f : 0f) : 0f;
        }

        var left = MathF.Max(0f, room - total);
        // Flexible children use up the room left, so alignment shifts the line only when nobody
        // can grow.
        var offset = flexTotal > 0f ? 0f : left * alignAlong;
        var pos = start + offset;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var along = Preferred(child, controlAlong, horizontal);
            if (controlAlong && flexTotal > 0f)
            {
                // Room left is split by weight. For a 300 wide row with spacing 10, no padding and
                // preferred sizes 50, 50 and 100, left is 280 - 200 = 80; weights 0, 1 and 3 add
                // 0, 20 and 60, so the widths are 50, 70 and 160.
                along += left * MathF.Max(Flexible(child, horizontal), expandAlong ? 1f : 0f) / flexTotal;
            }

            // Across the line there is nothing to share, so any positive weight takes the full
            // room, whatever its value.
            var across = controlAcross && (expandAcross || Flexible(child, !horizontal) > 0f)
                ? roomAcross
                : Preferred(child, controlAcross, !horizontal);
            // This difference isn't floored: a centred child of 140 in a room of 100 starts 20
            // before the padding edge and overhangs both sides equally.
            var acrossPos = (horizontal ? Padding.Z : Padding.X) + ((roomAcross - across) * alignAcross);
            if (horizontal)
            {
                child.SetSlot(pos, acrossPos, along, across);
            }
            else
            {
                child.SetSlot(acrossPos, pos, across, along);
            }

            pos += along + Spacing;
        }
    }
}
