/*
 * Separates bodies that stay put, follow their velocity or answer forces.
 */
namespace Veltrand.Engine.Physics;

public enum BodyMotion
{
    Static,
    Kinematic,
    Dynamic,
}
