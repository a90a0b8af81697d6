namespace Veltrand.Engine.Physics;

/// <summary>Surface response of a collider and the game's custom tag bits, reported in contacts and hits.</summary>
public readonly record struct PhysicsMaterial(float Friction = 0.5f, float Restitution = 0f, byte CustomTags = 0)
{
    public static PhysicsMaterial Default => new(0.5f, 0f, 0);
}
