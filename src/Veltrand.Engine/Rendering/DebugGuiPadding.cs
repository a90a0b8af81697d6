namespace Veltrand.Engine.Rendering;

/// <summary>Room between a debug control's edge and its content, in window pixels.</summary>
public readonly record struct DebugGuiPadding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}
