using System.Numerics;

namespace Veltrand.Engine.Physics;

/// <summary>A part of a compound collider, placed in the body's frame.</summary>
public sealed record ColliderChild(Collider Collider, Vector3 Position, Quaternion Rotation);
