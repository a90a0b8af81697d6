using System.Numerics;

namespace Veltrand.Engine.Entities.Transforms;

/// <summary>
/// Position, rotation and uniform scale relative to the <see cref="Parent"/>, or to the world without one.
/// Metres; y up, z forward, x right.
/// </summary>
public struct LocalTransform : IComponentData
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float Scale;

    public static LocalTransform Identity => new() { Rotation = Quaternion.Identity, Scale = 1 };

    public static LocalTransform FromPosition(Vector3 position) => new() { Position = position, Rotation = Quaternion.Identity, Scale = 1 };

    public static LocalTransform FromPositionRotation(Vector3 position, Quaternion rotation) => new() { Position = position, Rotation = rotation, Scale = 1 };

    /// <summary>Scale, then rotation, then translation (System.Numerics row-vector order).</summary>
    public readonly Matrix4x4 ToMatrix() =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>A point of this transform's space in its parent's space.</summary>
    public readonly Vector3 TransformPoint(Vector3 point) => Position + Vector3.Transform(point * Scale, Rotation);
}
