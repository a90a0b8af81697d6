using Veltrand.Engine.UI;

namespace Veltrand.Engine.Rendering;

/// <summary>Labels, buttons and the selection grid.</summary>
public sealed partial class DebugGui
{
    /// <summary>A line of text below the last control; without a style it takes the skin's label and <see cref="ContentColor"/>.</summary>
    public void Label(string? text, DebugGuiStyle? style = null)
    {
        var s = style ?? Skin.Label;
        var rect = Place(s.FixedWidth, s.LayoutHeight, s.Spacing);
        DrawLabel(rect, text ?? string.Empty, s, style == null ? ContentColor : s.TextColor);
    }

    /// <summary>A text in <paramref name="rect"/> (window pixels) in the style's colour.</summary>
    public void Label(UiRect rect, string? text, DebugGuiStyle? style = null)
    {
        var s = style ?? Skin.Label;
        DrawLabel(ToWindow(rect), text ?? string.Empty, s, style == null ? ContentColor : s.TextColor);
    }

    /// <summary>A button below the last control, <paramref name="width"/> wide (0: the style's fixed width, else the layout's); true when clicked.</summary>
    public bool Button(string text, DebugGuiStyle? style = null, float width = 0f)
    {
        var s = style ?? Skin.Button;
        return DrawButton(Place(s.FixedWidth > 0f ? s.FixedWidth : width, s.LayoutHeight, s.Spacing), text, s);
    }

    /// <summary>A button in <paramref name="rect"/> (window pixels); true in the pass the pointer is released on it after pressing it.</summary>
    public bool Button(UiRect rect, string text, DebugGuiStyle? style = null) => DrawButton(ToWindow(rect), text, style ?? Skin.Button);

    /// <summary>A button showing the sprite <paramref name="sprite"/> (a name of the sprite folder) stretched over its padded rectangle.</summary>
    public bool ImageButton(UiRect rect, string sprite, DebugGuiStyle? style = null)
    {
        var s = style ?? Skin.Button;
        rect = ToWindow(rect);
        var clicked = Interact(rect, sprite, out var state);
        Fill(rect, Background(s, state));
        var p = s.Padding;
        var inner = new UiRect(rect.X + p.Left, rect.Y + p.Top, rect.Width - p.Horizontal, rect.Height - p.Vertical);
        Quad(inner, Tint(Color.White), new UiTexture(UiTextureKind.Sprite, DrawList.IdOf(sprite)));
        return clicked;
    }

    private bool DrawButton(UiRect rect, string text, DebugGuiStyle s)
    {
        var clicked = Interact(rect, text, out var state);
        Fill(rect, Background(s, state));
        DrawText(rect, text, s, Tint(s.TextColor));
        return clicked;
    }

    /// <summary>
    /// Cells of <paramref name="labels"/> in rows of <paramref name="columns"/> below the last control, the one at
    /// <paramref name="selected"/> drawn active; gives the cell clicked in this pass, else <paramref name="selected"/>.
    /// </summary>
    public int SelectionGrid(int selected, IReadOnlyList<string> labels, int columns, DebugGuiStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(labels);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        var s = style ?? Skin.Button;
        var result = selected;
        var rows = (labels.Count + columns - 1) / columns;
        var row = Place(s.FixedWidth, (rows * (s.LayoutHeight + s.Spacing)) - (rows > 0 ? s.Spacing : 0f), s.Spacing);
        var cellWidth = (row.Width - ((columns - 1) * s.Spacing)) / columns;
        for (var i = 0; i < labels.Count; i++)
        {
            var cell = new UiRect(
                row.X + (i % columns * (cellWidth + s.Spacing)),
                row.Y + (i / columns * (s.LayoutHeight + s.Spacing)),
                cellWidth,
                s.LayoutHeight);
            if (Interact(cell, labels[i], out var state))
            {
                result = i;
            }

            Fill(cell, Background(s, i == selected ? ControlState.Active : state));
            DrawText(cell, labels[i], s, Tint(s.TextColor));
        }

        return result;
    }

    private static Color Background(DebugGuiStyle s, ControlState state) => state switch
    {
        ControlState.Active => s.ActiveBackground,
        ControlState.Hover => s.HoverBackground,
        _ => s.Background,
    };

    // Press on a control takes the pointer; a release over the control that holds it is its click.
    private bool Interact(UiRect rect, string text, out ControlState state)
    {
        var id = ++_nextId;
        _controls.Add(new DebugGuiControl(text, rect, Enabled));
        var inside = Enabled && Current.Clip.Contains(_pointer) && rect.Contains(_pointer);
        if (inside && _pressed)
        {
            _activeId = id;
        }

        state = _activeId == id && inside ? ControlState.Active : inside ? ControlState.Hover : ControlState.Normal;
        return inside && _released && _activeId == id;
    }

    private void DrawLabel(UiRect rect, string text, DebugGuiStyle style, Color color)
    {
        _labels.Add(new DebugLabel(text, rect.Y, style.FontSize, color));
        Fill(rect, style.Background);
        DrawText(rect, text, style, Tint(color));
    }

    private enum ControlState
    {
        Normal,
        Hover,
        Active,
    }
}
