/*
 * Lays children out in equal cells, filling a row from the left before starting the next one
 * below. Arrange gets its column count from Columns, aligns the block of used cells inside the
 * padding, then gives each child its slot. PreferredSize has no width to fit, so its column count
 * can differ from Arrange's.
 */
using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>Children in cells of one size, row by row from the top-left; as many columns as fit unless <see cref="ColumnCount"/> fixes them.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField]
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    [SerializeField]
    public Vector2 Spacing { get; set; }

    /// <summary>Columns; 0 or less: as many as fit the width.</summary>
    [SerializeField]
    public int ColumnCount { get; set; }

    internal int Columns(float width, int count)
    {
        if (ColumnCount > 0)
        {
            return ColumnCount;
        }

        // A row of n cells has only n - 1 gaps, so one gap is added before dividing: width 320,
        // cells of 100 and spacing 10 give 330 / 110 = 3.
        var fit = (int)MathF.Floor((width - Padding.X - Padding.Y + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X));
        // At least 1, since Arrange divides by the result; the inner Max keeps Clamp's bounds in
        // order when there are no children.
        return Math.Clamp(fit, 1, Math.Max(1, count));
    }

    internal override Vector2 PreferredSize(List<RectTransform> children)
    {
        // Without a fixed count the children are measured as a single row.
        var columns = ColumnCount > 0 ? ColumnCount : Math.Max(1, children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var used = Math.Min(columns, children.Count);
        return new Vector2(
            Padding.X + Padding.Y + (used * CellSize.X) + (Math.Max(0, used - 1) * Spacing.X),
            Padding.Z + Padding.W + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y));
    }

    internal override void Arrange(Vector2 size, List<RectTransform> children)
    {
        var columns = Columns(size.X, children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var used = Math.Min(columns, children.Count);
        var blockW = (used * CellSize.X) + (Math.Max(0, used - 1) * Spacing.X);
        var blockH = (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
        var align = AlignmentFraction();
        // Slack is floored at 0, so a block too big for the room starts at the padding.
        var x0 = Padding.X + (MathF.Max(0f, size.X - Padding.X - Padding.Y - blockW) * align.X);
        var y0 = Padding.Z + (MathF.Max(0f, size.Y - Padding.Z - Padding.W - blockH) * align.Y);
        for (var i = 0; i < children.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            children[i].SetSlot(x0 + (column * (CellSize.X + Spacing.X)), y0 + (row * (CellSize.Y + Spacing.Y)), CellSize.X, CellSize.Y);
        }
    }
}
