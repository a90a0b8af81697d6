using System.Numerics;

namespace Veltrand.Ecs.Blobs;

/// <summary>A local transform as blobs store it: position (m), rotation and uniform scale, in the parent's frame.</summary>
public readonly record struct BlobTransform(Vector3 Position, Quaternion Rotation, float Scale)
{
    public static BlobTransform Identity => new(Vector3.Zero, Quaternion.Identity, 1f);
}
