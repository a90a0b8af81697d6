namespace Veltrand.Engine.Rendering;

/// <summary>Where a <see cref="TextElement"/> is placed.</summary>
public enum TextSpace
{
    /// <summary>At <see cref="TextElement.ScreenPosition"/>, a fraction of the window from its top-left corner.</summary>
    Screen,

    /// <summary>At its object's world position, projected through the camera that draws it.</summary>
    World,
}
