namespace Veltrand.Engine.Physics;

/// <summary>
/// Which bodies and queries meet. Two filters meet when they share a positive group, never when they share a
/// negative group, and otherwise when each one's <see cref="BelongsTo"/> meets the other's <see cref="CollidesWith"/>.
/// </summary>
public readonly record struct CollisionFilter(uint BelongsTo, uint CollidesWith, int GroupIndex = 0)
{
    public static CollisionFilter Default => new(uint.MaxValue, uint.MaxValue);

    /// <summary>Meets nothing.</summary>
    public static CollisionFilter Zero => new(0, 0);

    public static bool CanCollide(in CollisionFilter a, in CollisionFilter b)
    {
        if (a.GroupIndex != 0 && a.GroupIndex == b.GroupIndex)
        {
            return a.GroupIndex > 0;
        }

        return (a.BelongsTo & b.CollidesWith) != 0 && (b.BelongsTo & a.CollidesWith) != 0;
    }
}
