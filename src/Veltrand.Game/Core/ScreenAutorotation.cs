namespace Veltrand.Core;

/// <summary>The four screen auto-rotation permissions, in the order portrait, portrait upside down, landscape left, landscape right.</summary>
public readonly record struct ScreenAutorotation(bool Portrait, bool PortraitUpsideDown, bool LandscapeLeft, bool LandscapeRight)
{
    /// <summary>Every orientation allowed.</summary>
    public static ScreenAutorotation All => new(true, true, true, true);

    /// <summary>No orientation allowed to turn the screen.</summary>
    public static ScreenAutorotation None => default;
}
