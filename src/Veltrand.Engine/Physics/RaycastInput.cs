using System.Numerics;

namespace Veltrand.Engine.Physics;

/// <summary>A ray from <see cref="Start"/> to <see cref="End"/> (world frame) that meets colliders its filter meets.</summary>
public readonly record struct RaycastInput(Vector3 Start, Vector3 End, CollisionFilter Filter);
