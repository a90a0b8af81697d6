/*
 * Flattens a collider into a list of Jitter2 shapes. Add walks compounds recursively, carrying the
 * pose gathered so far; a mesh yields one shape per triangle, and other kinds yield one shape from
 * Basic, wrapped in a transform when it is off the origin or turned. MassProperties passes a zero
 * centre of mass to get shapes about the body's own origin.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Veltrand.Engine.Physics;

/// <summary>Builds Jitter2 shapes for a <see cref="Collider"/>, shifted so the body's Jitter2 origin is its centre of mass.</summary>
internal static class JitterShapes
{
    /// <summary>
    /// With a centre of mass of (0, 1, 0), a sphere at the body's origin ends up at (0, -1, 0).
    /// </summary>
    public static List<RigidBodyShape> Create(Collider collider, Vector3 centerOfMass)
    {
        var shapes = new List<RigidBodyShape>();
        Add(collider, Vector3.Zero, Quaternion.Identity, -centerOfMass, shapes);
        return shapes;
    }

    /// <summary>
    /// The shift is in the body's frame, so it is passed down unchanged and added last, never
    /// turned by a child's rotation.
    /// </summary>
    private static void Add(Collider collider, Vector3 position, Quaternion rotation, Vector3 shift, List<RigidBodyShape> shapes)
    {
        switch (collider.Kind)
        {
            case ColliderKind.Compound:
                foreach (var child in collider.Children)
                {
                    // In rotation * child.Rotation the child's turn applies first, then the
                    // parent's.
                    Add(child.Collider, position + Vector3.Transform(child.Position, rotation), rotation * child.Rotation, shift, shapes);
                }

                return;
            case ColliderKind.Mesh:
                // The pose is baked into the vertices, so the triangle shapes need no transform
                // wrapper.
                var vertices = collider.Points.Select(p => (Vector3.Transform(p, rotation) + position + shift).ToJitter()).ToArray();
                var mesh = new TriangleMesh(vertices, collider.Indices.ToArray(), false);
                shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
                return;
        }

        var basic = Basic(collider);
        var localRotation = collider.Kind == ColliderKind.Box ? rotation * collider.Orientation : rotation;
        // Only boxes carry their own centre and orientation; both are applied inside the pose
        // gathered from the parents.
        var localPosition = position + (collider.Kind == ColliderKind.Box ? Vector3.Transform(collider.Center, rotation) : Vector3.Zero) + shift;
        if (localRotation == Quaternion.Identity && localPosition == Vector3.Zero)
        {
            shapes.Add(basic);
        }
        else
        {
            shapes.Add(new TransformedShape(basic, localPosition.ToJitter(), localRotation.ToJitterMatrix()));
        }
    }

    private static RigidBodyShape Basic(Collider collider) => collider.Kind switch
    {
        ColliderKind.Box => new BoxShape(collider.Size.ToJitter()),
        ColliderKind.Sphere => new SphereShape(collider.Radius),
        ColliderKind.Capsule => new CapsuleShape(collider.Radius, collider.Length),
        ColliderKind.ConvexHull => new PointCloudShape((ReadOnlySpan<JVector>)collider.Points.Select(p => p.ToJitter()).ToArray()),
        _ => throw new ArgumentOutOfRangeException(nameof(collider), collider.Kind, null),
    };
}
