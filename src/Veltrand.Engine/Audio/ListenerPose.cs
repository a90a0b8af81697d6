using System.Numerics;

namespace Veltrand.Engine.Audio;

/// <summary>Where the sounds are heard from, in world space; <see cref="Right"/> decides the panning.</summary>
public readonly record struct ListenerPose(Vector3 Position, Vector3 Forward, Vector3 Up)
{
    public static ListenerPose Origin { get; } = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);

    /// <summary>The listener's right in the game's left-handed frame (x right, y up, z forward).</summary>
    public Vector3 Right
    {
        get
        {
            var right = Vector3.Cross(Up, Forward);
            return right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
        }
    }
}
