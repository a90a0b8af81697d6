using System.Numerics;
using Veltrand.Ecs;

namespace Veltrand.SO.Variable;

/// <summary>Rotations as scene files write them: Euler degrees (x pitch, y yaw, z roll), applied roll, pitch, yaw.</summary>
internal static class EulerDegrees
{
    private const int RollPitchYaw = 4;

    public static Vector3 From(Quaternion rotation)
    {
        var radians = EcsUtils.EulerReorderBack(EcsUtils.ToEuler(Quaternion.Normalize(rotation), RollPitchYaw), RollPitchYaw);
        return new Vector3(float.RadiansToDegrees(radians.X), float.RadiansToDegrees(radians.Y), float.RadiansToDegrees(radians.Z));
    }

    public static Quaternion ToRotation(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(degrees.Y), float.DegreesToRadians(degrees.X), float.DegreesToRadians(degrees.Z));
}
