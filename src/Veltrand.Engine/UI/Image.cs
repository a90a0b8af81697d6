using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>
/// A sprite (by its name in the sprite folder, e.g. "ui/currency/soft"), tinted by its colour, stretched, nine-sliced
/// or partly filled; without a sprite a plain rectangle of its colour.
/// </summary>
public class Image : Graphic
{
    private string _sprite = string.Empty;
    private float _fillAmount = 1f;

    [SerializeField]
    public string Sprite
    {
        get => _sprite;
        set => _sprite = value ?? string.Empty;
    }

    [SerializeField]
    public ImageType Type { get; set; }

    [SerializeField]
    public FillMethod FillMethod { get; set; }

    [SerializeField]
    public int FillOrigin { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    [SerializeField]
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    [SerializeField]
    public bool FillClockwise { get; set; } = true;

    /// <summary>Border of a sliced sprite in sprite pixels (left, bottom, right, top), drawn as as many canvas units.</summary>
    [SerializeField]
    public Vector4 SliceBorder { get; set; }

    /// <summary>Keeps the sprite's aspect ratio, centred in the rectangle.</summary>
    [SerializeField]
    public bool PreserveAspect { get; set; }

    protected internal override void Populate(UiPainter painter, UiRect rect)
    {
        var texture = _sprite.Length == 0 ? UiTexture.Solid : new UiTexture(UiTextureKind.Sprite, painter.List.IdOf(_sprite));
        var color = DrawColor;
        if (PreserveAspect && _sprite.Length > 0 && UiSystem.SpritesOf(this).Size(_sprite) is { X: > 0, Y: > 0 } native)
        {
            rect = Fit(rect, native.X / native.Y);
        }

        switch (Type)
        {
            case ImageType.Sliced when _sprite.Length > 0:
                ImageMesh.Sliced(painter, rect, color, texture, SliceBorder, UiSystem.SpritesOf(this).Size(_sprite));
                break;
            case ImageType.Filled:
                ImageMesh.Filled(painter, rect, color, texture, FillMethod, FillOrigin, _fillAmount, FillClockwise);
                break;
            default:
                painter.Rect(rect, color, texture, new UiRect(0, 0, 1, 1));
                break;
        }
    }

    private static UiRect Fit(UiRect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new UiRect(rect.X + ((rect.Width - w) * 0.5f), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + ((rect.Height - h) * 0.5f), rect.Width, h);
    }
}
