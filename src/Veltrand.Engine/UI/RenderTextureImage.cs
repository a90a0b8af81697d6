using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>Shows a texture that the renderer draws into (a camera's render texture), by name, over the rectangle.</summary>
public sealed class RenderTextureImage : Graphic
{
    [SerializeField]
    public string Texture { get; set; } = string.Empty;

    protected internal override void Populate(UiPainter painter, UiRect rect) =>
        painter.Rect(rect, DrawColor, new UiTexture(UiTextureKind.RenderTexture, painter.List.IdOf(Texture)), new UiRect(0, 0, 1, 1));
}
