using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.Engine.UI.Text;

namespace Veltrand.UI.UIBase;

/// <summary>
/// A text whose lines slant, as if seen through a slanted window, and slide along that slant as it scrolls: the
/// glyphs of line L move sideways by k × (viewY − 2·L·h0 + (1 − scroll) × (2·height − 2·viewY)), k = viewX · skew /
/// viewY, h0 the first line's height. It follows the scroll view it sits in.
/// </summary>
public sealed class SkewedText : TextElement
{
    [SerializeField]
    private float _skewX = 0f;

    [SerializeField]
    private float _viewX = 0f;

    [SerializeField]
    private float _viewY = 1f;

    private float _rectHeight;
    private float _scrollY = 1f;
    private bool _isReady;
    private ScrollRect? _scroll;

    public float ScrollValue => _scrollY;

    /// <summary>Sets the text and the slant; the scroll starts at the top.</summary>
    public void SetSkewedText(string text, float viewX, float viewY, float skewX)
    {
        Text = text;
        _viewX = viewX;
        _viewY = viewY;
        _skewX = skewX;
        _scrollY = 1f;
        SetGeometryDirty();
    }

    /// <summary>Follows a scroll position (y 1 at the top).</summary>
    public void Scroll(Vector2 scrollValues)
    {
        _scrollY = scrollValues.Y;
        SetGeometryDirty();
    }

    /// <summary>The sideways shift of the glyphs of a line.</summary>
    public float ShiftOf(int line, float firstLineHeight)
    {
        if (_viewY == 0f)
        {
            return 0f;
        }

        var k = _viewX * _skewX / _viewY;
        return k * (_viewY - (2f * line * firstLineHeight) + ((1f - _scrollY) * ((2f * _rectHeight) - (2f * _viewY))));
    }

    protected override void Awake()
    {
        _scroll = SceneObject.GetComponentInParent<ScrollRect>();
        _scroll?.OnValueChanged.AddListener(Scroll);
    }

    protected override void OnDestroy() => _scroll?.OnValueChanged.RemoveListener(Scroll);

    // Once laid out at its full height, the slant can be measured against it.
    protected override void LateUpdate()
    {
        if (_isReady || RectTransform is not { } rect || rect.Rect.Height <= _rectHeight)
        {
            return;
        }

        _rectHeight = rect.Rect.Height;
        _isReady = true;
        SetGeometryDirty();
    }

    protected override void ModifyGlyphs(TextLayout layout)
    {
        if (layout.Lines.Count == 0)
        {
            return;
        }

        var h0 = layout.Lines[0].Height;
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref var g = ref glyphs[i];
            if (!g.Visible)
            {
                continue;
            }

            var shift = new Vector2(ShiftOf(g.Line, h0), 0f);
            g.BottomLeft += shift;
            g.TopLeft += shift;
            g.TopRight += shift;
            g.BottomRight += shift;
        }
    }
}
