using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>
/// The closest hit of a ray or collider cast: the body's entity and index, the point and surface normal in the
/// world frame, and the fraction of the way from start to end.
/// </summary>
public readonly record struct RaycastHit(Entity Entity, int BodyIndex, Vector3 Position, Vector3 SurfaceNormal, float Fraction, byte CustomTags);
