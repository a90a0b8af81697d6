using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;

namespace Veltrand.SO.Variable;

/// <summary>
/// A shared pose. The copy and apply operations do nothing for a missing or destroyed object. World mode reads and
/// writes the world position and rotation but always the local scale.
/// </summary>
public sealed class TransformInfoVariable : DataObject
{
    public TransformInfo Value;

    /// <summary>Stores the world position, the world Euler angles and the local scale.</summary>
    public void CopyTransformInfo(SceneObject? transform)
    {
        if (IsUsable(transform))
        {
            Value = new TransformInfo { Position = transform!.Position, Rotation = EulerDegrees.From(transform.Rotation), Scale = transform.LocalScale };
        }
    }

    /// <summary>Stores the local position, Euler angles and scale.</summary>
    public void CopyLocalTransformInfo(SceneObject? transform)
    {
        if (IsUsable(transform))
        {
            Value = new TransformInfo { Position = transform!.LocalPosition, Rotation = EulerDegrees.From(transform.LocalRotation), Scale = transform.LocalScale };
        }
    }

    /// <summary>Writes the stored position and rotation as world values and the stored scale as the local one.</summary>
    public void SetTransformInfo(SceneObject? transform) => SetTransformInfo(transform, new TransformProperties(true), new TransformProperties(true), new TransformProperties(true));

    /// <summary>Writes all three as local values.</summary>
    public void SetLocalTransformInfo(SceneObject? transform) => SetLocalTransformInfo(transform, new TransformProperties(true), new TransformProperties(true), new TransformProperties(true));

    /// <summary>As <see cref="SetTransformInfo(SceneObject?)"/>, each axis only where its mask is set.</summary>
    public void SetTransformInfo(SceneObject? transform, TransformProperties position, TransformProperties rotation, TransformProperties scale)
    {
        if (!IsUsable(transform))
        {
            return;
        }

        transform!.Position = Masked(transform.Position, Value.Position, position);
        transform.Rotation = EulerDegrees.ToRotation(Masked(EulerDegrees.From(transform.Rotation), Value.Rotation, rotation));
        transform.LocalScale = Masked(transform.LocalScale, Value.Scale, scale);
    }

    /// <summary>As <see cref="SetLocalTransformInfo(SceneObject?)"/>, each axis only where its mask is set.</summary>
    public void SetLocalTransformInfo(SceneObject? transform, TransformProperties position, TransformProperties rotation, TransformProperties scale)
    {
        if (!IsUsable(transform))
        {
            return;
        }

        transform!.LocalPosition = Masked(transform.LocalPosition, Value.Position, position);
        transform.LocalRotation = EulerDegrees.ToRotation(Masked(EulerDegrees.From(transform.LocalRotation), Value.Rotation, rotation));
        transform.LocalScale = Masked(transform.LocalScale, Value.Scale, scale);
    }

    private static bool IsUsable(SceneObject? transform) => transform is { IsDestroyed: false };

    // Each axis takes the stored component where its flag is set; the three are written together.
    private static Vector3 Masked(Vector3 current, Vector3 stored, TransformProperties mask) =>
        new(mask.x ? stored.X : current.X, mask.y ? stored.Y : current.Y, mask.z ? stored.Z : current.Z);
}
