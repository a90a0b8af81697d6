/*
 * Compares by absolute difference; one shared hash keeps nearly equal values in one bucket.
 */
namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>Singles equal within a tolerance.</summary>
public sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

    public int GetHashCode(float obj) => 0;
}
