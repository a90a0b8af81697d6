namespace Veltrand.Engine.Rendering;

/// <summary>A part of the window as fractions of its size, from the top-left corner; (0, 0, 1, 1) is all of it.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);
}
