namespace Veltrand.Engine.Rendering;

/// <summary>Faces of a cube map as bits.</summary>
[Flags]
public enum CubemapFaces
{
    None = 0,
    PositiveX = 1,
    NegativeX = 2,
    PositiveY = 4,
    NegativeY = 8,
    PositiveZ = 16,
    NegativeZ = 32,
    All = 63,
}
