namespace Veltrand.Experimental;

/// <summary>Faces of a cube map that a realtime reflection renders.</summary>
[Flags]
public enum MyBitmaskEnum
{
    None = 0,
    PositiveX = 1,
    NegativeX = 2,
    PositiveY = 4,
    NegativeY = 8,
    PositiveZ = 16,
    NegativeZ = 32,
    ALL = 63,
}
