using System.Numerics;

namespace Veltrand.Engine.Entities.Transforms;

/// <summary>
/// The world transform, computed by the transform update from <see cref="LocalTransform"/> and the parents
/// (and written directly by the physics export for bodies). Row-vector order: the rows are the local
/// axes in world space and the fourth row is the position.
/// </summary>
public struct LocalToWorld : IComponentData
{
    public Matrix4x4 Value;

    public LocalToWorld(Matrix4x4 value) => Value = value;

    public readonly Vector3 Position => Value.Translation;

    /// <summary>Local x in world space (not normalised when scaled).</summary>
    public readonly Vector3 Right => new(Value.M11, Value.M12, Value.M13);

    /// <summary>Local y in world space.</summary>
    public readonly Vector3 Up => new(Value.M21, Value.M22, Value.M23);

    /// <summary>Local z in world space.</summary>
    public readonly Vector3 Forward => new(Value.M31, Value.M32, Value.M33);

    /// <summary>The rotation part, for an unscaled or uniformly scaled transform.</summary>
    public readonly Quaternion Rotation
    {
        get
        {
            Matrix4x4.Decompose(Value, out _, out var rotation, out _);
            return rotation;
        }
    }

    public readonly Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, Value);
}
