namespace Veltrand.Engine.Entities;

/// <summary>
/// A handle to an entity of one world: its slot index and the slot's version when it was created.
/// Destroying the entity bumps the slot's version, so an old handle never names a newer entity.
/// <see cref="Null"/> (version 0) names no entity.
/// </summary>
public readonly record struct Entity(int Index, int Version)
{
    public static Entity Null => default;

    public bool IsNull => Version == 0;

    public override string ToString() => IsNull ? "Entity.Null" : $"Entity({Index}:{Version})";
}
