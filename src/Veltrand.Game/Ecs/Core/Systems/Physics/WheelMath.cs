using System.Numerics;
using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>Small shared pieces of the wheel chain. Stateless, allocation-free.</summary>
public static class WheelMath
{
    /// <summary>+1 above 0, −1 below, 0 at exactly 0 and for NaN (unlike <see cref="Math.Sign(double)"/>, never throws).</summary>
    public static double Sign(double value) => value > 0 ? 1 : value < 0 ? -1 : 0;

    /// <inheritdoc cref="Sign(double)"/>
    public static float Sign(float value) => value > 0 ? 1 : value < 0 ? -1 : 0;

    /// <summary>
    /// The y of a world point in the wheel's own frame (through the inverse of its world matrix): its height along
    /// the wheel's up axis above the wheel's centre. NaN for a degenerate matrix, which no height test passes.
    /// </summary>
    public static float LocalHeight(in LocalToWorld wheel, Vector3 worldPoint) =>
        Matrix4x4.Invert(wheel.Value, out var inverse) ? Vector3.Transform(worldPoint, inverse).Y : float.NaN;

    /// <summary>Where a point fixed on the body (in the body's own frame) is in the step's physics world now.</summary>
    public static Vector3 BodyPoint(PhysicsWorld physics, int bodyIndex, Vector3 localPoint) =>
        physics.GetPosition(bodyIndex) + Vector3.Transform(localPoint, physics.GetRotation(bodyIndex));

    /// <summary>The tire material, or null when the reference does not resolve (which the reference logs).</summary>
    public static TireMaterialBlob? Resolve(in BlobRef<TireMaterialBlob> material)
    {
        var handle = material.ResolveBlob();
        return handle.IsCreated ? handle.Value : null;
    }
}
