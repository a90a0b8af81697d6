using System.Numerics;

namespace Veltrand.SO.Variable;

/// <summary>A pose: position, rotation as Euler angles in degrees (as scene files give them) and scale.</summary>
public struct TransformInfo
{
    public Vector3 Position;

    public Vector3 Rotation;

    public Vector3 Scale;
}
