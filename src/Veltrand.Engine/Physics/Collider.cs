using System.Numerics;

namespace Veltrand.Engine.Physics;

/// <summary>
/// The immutable shape of a body, in the body's frame, with its collision filter and material. Shared
/// between entities through <see cref="Entities.BlobHandle{T}"/> (<see cref="PhysicsCollider"/>). Capsules
/// lie along local y; boxes are given by their full size. Triangle meshes are for static ground (roads, terrain).
/// </summary>
public sealed class Collider
{
    private Collider(ColliderKind kind, CollisionFilter filter, PhysicsMaterial material)
    {
        Kind = kind;
        Filter = filter;
        Material = material;
    }

    public ColliderKind Kind { get; }

    public CollisionFilter Filter { get; }

    public PhysicsMaterial Material { get; }

    /// <summary>Box: full size along x, y, z.</summary>
    public Vector3 Size { get; private init; }

    /// <summary>Box: the centre in the body's frame.</summary>
    public Vector3 Center { get; private init; }

    /// <summary>Box: the rotation in the body's frame.</summary>
    public Quaternion Orientation { get; private init; } = Quaternion.Identity;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius { get; private init; }

    /// <summary>Capsule: length of the straight part between the two caps, along local y.</summary>
    public float Length { get; private init; }

    /// <summary>Convex hull points, or mesh vertices.</summary>
    public IReadOnlyList<Vector3> Points { get; private init; } = [];

    /// <summary>Mesh: three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Indices { get; private init; } = [];

    public IReadOnlyList<ColliderChild> Children { get; private init; } = [];

    public static Collider Box(Vector3 size, CollisionFilter? filter = null, PhysicsMaterial? material = null) =>
        Box(size, Vector3.Zero, Quaternion.Identity, filter, material);

    public static Collider Box(Vector3 size, Vector3 center, Quaternion orientation, CollisionFilter? filter = null, PhysicsMaterial? material = null)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0) || !float.IsFinite(size.X + size.Y + size.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A box needs a positive, finite size.");
        }

        return new Collider(ColliderKind.Box, filter ?? CollisionFilter.Default, material ?? PhysicsMaterial.Default)
        {
            Size = size,
            Center = center,
            Orientation = Quaternion.Normalize(orientation),
        };
    }

    public static Collider Sphere(float radius, CollisionFilter? filter = null, PhysicsMaterial? material = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        return new Collider(ColliderKind.Sphere, filter ?? CollisionFilter.Default, material ?? PhysicsMaterial.Default) { Radius = radius };
    }

    public static Collider Capsule(float radius, float length, CollisionFilter? filter = null, PhysicsMaterial? material = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return new Collider(ColliderKind.Capsule, filter ?? CollisionFilter.Default, material ?? PhysicsMaterial.Default) { Radius = radius, Length = length };
    }

    /// <summary>The convex hull of <paramref name="points"/> (at least four, not all in one plane).</summary>
    public static Collider ConvexHull(IReadOnlyList<Vector3> points, CollisionFilter? filter = null, PhysicsMaterial? material = null)
    {
        if (points.Count < 4)
        {
            throw new ArgumentException("A convex hull needs at least four points.", nameof(points));
        }

        return new Collider(ColliderKind.ConvexHull, filter ?? CollisionFilter.Default, material ?? PhysicsMaterial.Default) { Points = [.. points] };
    }

    /// <summary>A triangle mesh for static bodies: vertices and three indices per triangle.</summary>
    public static Collider Mesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, CollisionFilter? filter = null, PhysicsMaterial? material = null)
    {
        if (indices.Count == 0 || indices.Count % 3 != 0)
        {
            throw new ArgumentException("A mesh needs three indices per triangle.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Count)
            {
                throw new ArgumentException($"Mesh index {index} is outside the {vertices.Count} vertices.", nameof(indices));
            }
        }

        return new Collider(ColliderKind.Mesh, filter ?? CollisionFilter.Default, material ?? PhysicsMaterial.Default) { Points = [.. vertices], Indices = [.. indices] };
    }

    /// <summary>Several colliders in one body. The children's filters and materials are replaced by the compound's.</summary>
    public static Collider Compound(IReadOnlyList<ColliderChild> children, CollisionFilter? filter = null, PhysicsMaterial? material = null)
    {
        if (children.Count == 0 || children.Any(c => c.Collider.Kind is ColliderKind.Compound))
        {
            throw new ArgumentException("A compound needs at least one child and no nested compounds.", nameof(children));
        }

        return new Collider(ColliderKind.Compound, filter ?? CollisionFilter.Default, material ?? PhysicsMaterial.Default) { Children = [.. children] };
    }

    public override string ToString() => Kind switch
    {
        ColliderKind.Box => $"Box {Size}",
        ColliderKind.Sphere => $"Sphere r={Radius}",
        ColliderKind.Capsule => $"Capsule r={Radius} l={Length}",
        ColliderKind.ConvexHull => $"ConvexHull {Points.Count} points",
        ColliderKind.Mesh => $"Mesh {Indices.Count / 3} triangles",
        _ => $"Compound {Children.Count}",
    };
}
