namespace Veltrand.Engine.UI;

/// <summary>What a quad samples. <see cref="Id"/> names a sprite, font, render texture or shader in the draw list's name table.</summary>
public readonly record struct UiTexture(UiTextureKind Kind, int Id = 0, int PixelSize = 0, int CodePoint = 0, int Parameters = -1)
{
    public static UiTexture Solid => default;
}
