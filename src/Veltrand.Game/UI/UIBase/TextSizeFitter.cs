using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.UI.UIBase;

/// <summary>Sizes a text's rectangle to its length: a fixed width per letter, up to a maximum, at the height it was made with.</summary>
public sealed class TextSizeFitter : Component
{
    [SerializeField]
    private TextElement? _text = null;

    [SerializeField]
    private float _letterWidth = 20f;

    [SerializeField]
    private float _maxWidth = 400f;

    private float _startHeight;

    public void UpdateWidth()
    {
        if (_text?.RectTransform is { } rect)
        {
            rect.SizeDelta = new Vector2(MathF.Min(_letterWidth * _text.Text.Length, _maxWidth), _startHeight);
        }
    }

    protected override void Awake() => _startHeight = _text?.RectTransform?.SizeDelta.Y ?? 0f;
}
