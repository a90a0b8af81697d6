/*
 * Draws repeatable pseudo-random floats and shapes them into ranges, box points and cone
 * directions. NextFloat alone advances the state, so the order and number of calls decide every
 * later value. As a mutable struct, a copy repeats the same sequence.
 */
using System.Numerics;

namespace Veltrand.Engine.Particles;

/// <summary>The particles' own seeded draws (xorshift 13, 17, 5 on 32 bits), so an effect looks the same on every run.</summary>
public struct ParticleRandom(uint seed)
{
    /// <summary>
    /// Xorshift never leaves zero, so seed 0 becomes 1 and gives the same sequence as seed 1.
    /// </summary>
    private uint _state = seed == 0 ? 1u : seed;

    public float NextFloat()
    {
        var s = _state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _state = s;
        // The top 24 bits fit a float exactly, so the result runs from 0 to 16777215/16777216 and
        // never reaches 1.
        return (s >> 8) * (1f / (1 << 24));
    }

    public float Range(float min, float max) => min + ((max - min) * NextFloat());

    /// <summary>A unit vector within <paramref name="spread"/> radians of <paramref name="axis"/> (a unit vector).</summary>
    public Vector3 Cone(Vector3 axis, float spread)
    {
        var cosMax = MathF.Cos(Math.Clamp(spread, 0f, MathF.PI));
        // Even steps in z cover equal areas of the sphere, so directions do not bunch at the axis;
        // a spread of π/2 gives z from 1 down to 0.
        var z = 1f - ((1f - cosMax) * NextFloat());
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var phi = NextFloat() * 2f * MathF.PI;
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var rotation = FromZ(axis);
        return Vector3.Transform(local, rotation);
    }

    public Vector3 InBox(Vector3 halfExtents) =>
        new(Range(-halfExtents.X, halfExtents.X), Range(-halfExtents.Y, halfExtents.Y), Range(-halfExtents.Z, halfExtents.Z));

    private static Quaternion FromZ(Vector3 axis)
    {
        var d = Vector3.Dot(Vector3.UnitZ, axis);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }

        // Near the opposite direction cross and 1 + d both approach zero, so a half turn about x
        // replaces the unstable quaternion.
        if (d < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var cross = Vector3.Cross(Vector3.UnitZ, axis);
        return Quaternion.Normalize(new Quaternion(cross, 1f + d));
    }
}
