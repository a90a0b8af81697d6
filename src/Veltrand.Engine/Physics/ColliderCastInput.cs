using System.Numerics;

namespace Veltrand.Engine.Physics;

/// <summary>A sphere, box or capsule swept without rotation from <see cref="Start"/> to <see cref="End"/> (world frame).</summary>
public readonly record struct ColliderCastInput(Collider Collider, Vector3 Start, Vector3 End, Quaternion Orientation, CollisionFilter Filter);
