using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>
/// Two bodies in contact at the end of the last step, at least one of them dynamic: the mean contact point,
/// the normal (pointing from A toward B, the way the solver pushes B) and the summed normal impulse of the step, N·s.
/// </summary>
public readonly record struct CollisionEvent(Entity EntityA, Entity EntityB, Vector3 Point, Vector3 Normal, float NormalImpulse);
