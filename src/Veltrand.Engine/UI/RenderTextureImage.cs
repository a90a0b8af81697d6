using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>
/// Shows a picture made at run time (a map drawn by the game) over the rectangle: the texture given that name
/// through <see cref="UiSystem.SetTexture"/>; nothing but its colour until one is given.
/// </summary>
public sealed class RenderTextureImage : Graphic
{
    [SerializeField]
    public string Texture { get; set; } = string.Empty;

    protected internal override void Populate(UiPainter painter, UiRect rect) =>
        painter.Rect(rect, DrawColor, new UiTexture(UiTextureKind.RenderTexture, painter.List.IdOf(Texture)), new UiRect(0, 0, 1, 1));
}
