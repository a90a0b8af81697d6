using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Text;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// A text. On an object with a <see cref="RectTransform"/> under a <see cref="Canvas"/> it is an interface text:
/// laid out in its rectangle (wrapping, alignment, overflow, rich text) with the font's own metrics, at
/// <see cref="FontSize"/> canvas units, and drawn with the interface. Otherwise it is one line (or several, split at
/// '\n') drawn over the picture in screen space at a fraction of the window, or at the object's world position.
/// <see cref="Text"/> may change at any time on the main thread; what it holds when the frame is laid out is shown.
/// Localization drives it through <see cref="Text"/> and <see cref="Font"/>.
/// </summary>
public class TextElement : Graphic
{
    private string _text = string.Empty;
    private bool _geometryDirty;

    // Characters set without a string (a HUD number each frame); the string is made only when asked for.
    private char[] _chars = [];
    private int _charCount;
    private bool _fromChars;
    private string? _charsText;

    public TextElement() => RaycastTarget = false;

    /// <summary>The text shown; null becomes empty.</summary>
    [SerializeField]
    public string Text
    {
        get => _fromChars ? _charsText ??= new string(_chars, 0, _charCount) : _text;
        set
        {
            value ??= string.Empty;
            if (!_fromChars && _text == value)
            {
                return;
            }

            _fromChars = false;
            _charsText = null;
            _text = value;
            Version++;
        }
    }

    /// <summary>The text shown, without making a string.</summary>
    public ReadOnlySpan<char> Characters => _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>
    /// Shows <paramref name="characters"/> (copied into a buffer the element keeps), so text that changes every
    /// frame makes no string; the same characters again change nothing and are not laid out again.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> characters)
    {
        if (characters.SequenceEqual(Characters))
        {
            return;
        }

        if (_chars.Length < characters.Length)
        {
            _chars = new char[Math.Max(16, characters.Length * 2)];
        }

        characters.CopyTo(_chars);
        _charCount = characters.Length;
        _fromChars = true;
        _charsText = null;
        Version++;
    }

    /// <summary>Name of the font to draw with; empty for the default font.</summary>
    [SerializeField]
    public string Font { get; set; } = string.Empty;

    /// <summary>Interface text: letter size in canvas units. Screen text: letter height in pixels at a window height of 720.</summary>
    [SerializeField]
    public float FontSize { get; set; } = 24f;

    [SerializeField]
    public TextSpace Space { get; set; } = TextSpace.Screen;

    /// <summary>For screen text: the position as a fraction of the window, (0, 0) top-left, (1, 1) bottom-right.</summary>
    [SerializeField]
    public Vector2 ScreenPosition { get; set; }

    [SerializeField]
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    [SerializeField]
    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Top;

    /// <summary>Interface text: breaks lines at the rectangle's width.</summary>
    [SerializeField]
    public bool Wrap { get; set; } = true;

    [SerializeField]
    public TextOverflow Overflow { get; set; }

    /// <summary>Interface text: reads colour, size and link tags; off shows them as they are.</summary>
    [SerializeField]
    public bool RichText { get; set; } = true;

    [SerializeField]
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Goes up by one whenever <see cref="Text"/> changes, so a renderer can cache its layout.</summary>
    public int Version { get; private set; }

    /// <summary>Interface text: the layout of the last frame it was drawn (glyph corners, lines, links).</summary>
    public TextLayout Layout { get; } = new();

    /// <summary>The link of the rich text under a screen point (pixels, y up), or null.</summary>
    public string? FindLinkAt(Vector2 screenPoint) =>
        RectTransform is { } rect && rect.ScreenPointToLocal(screenPoint, out var local) ? Layout.LinkAt(local) : null;

    /// <summary>Makes the next frame lay the text out again and run <see cref="ModifyGlyphs"/>, even when nothing changed.</summary>
    public void SetGeometryDirty() => _geometryDirty = true;

    /// <summary>Moves the glyphs' corners after each new layout (slanted or animated text); the base does nothing.</summary>
    protected virtual void ModifyGlyphs(TextLayout layout)
    {
    }

    /// <summary>The stencil state of this text's quads.</summary>
    protected virtual UiStencil Stencil => UiStencil.None;

    /// <summary>Lays the text out when it, its rectangle, its style or the canvas scale changed.</summary>
    public void EnsureLayout(FontFile font, UiRect rect, float scale)
    {
        var settings = new TextSettings(FontSize, Color, Alignment, VerticalAlignment, Wrap, Overflow, RichText, LineSpacing);
        if (!_geometryDirty && Layout.Matches(Version, font, settings, rect, scale))
        {
            return;
        }

        _geometryDirty = false;
        Layout.Build(Characters, Version, font, settings, rect, scale);
        ModifyGlyphs(Layout);
    }

    protected internal override void Populate(UiPainter painter, UiRect rect)
    {
        EnsureLayout(painter.Fonts.Get(Font), rect, painter.CanvasScale);
        var glyphs = Layout.Glyphs;
        if (glyphs.Length == 0)
        {
            return;
        }

        // Whole screen pixels keep the baked glyphs sharp; only for unturned text.
        var transform = painter.Transform;
        if (MathF.Abs(transform.M12) < 1e-5f && MathF.Abs(transform.M21) < 1e-5f)
        {
            var origin = Vector2.Transform(new Vector2(rect.X, rect.YMax), transform);
            var snapped = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
            painter.Transform = transform * Matrix3x2.CreateTranslation(snapped - origin);
        }

        var font = painter.List.IdOf(Layout.Font!.Name);
        var tint = Tint;
        var stencil = painter.Stencil;
        painter.Stencil = Stencil;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (!g.Visible)
            {
                continue;
            }

            var color = new Color(g.Color.R * tint.R, g.Color.G * tint.G, g.Color.B * tint.B, g.Color.A * tint.A);
            painter.Quad(
                g.BottomLeft, g.TopLeft, g.TopRight, g.BottomRight,
                new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0),
                color,
                new UiTexture(UiTextureKind.Glyph, font, g.PixelSize, g.CodePoint));
        }

        painter.Stencil = stencil;
        painter.Transform = transform;
    }

    internal override void OnLiveChanged(bool live) => SceneObject.Manager.Rendering.Texts.Set(this, live);
}
