namespace Veltrand.Engine.UI;

/// <summary>
/// What a quad samples. <see cref="Id"/> names a sprite, font, render texture or shader in the draw list's name table;
/// a shader's inputs are <see cref="InputCount"/> entries from <see cref="Parameters"/> (<see cref="UiDrawList.ShaderInputs"/>).
/// </summary>
public readonly record struct UiTexture(UiTextureKind Kind, int Id = 0, int PixelSize = 0, int CodePoint = 0, int Parameters = -1, int InputCount = 0)
{
    public static UiTexture Solid => default;
}
