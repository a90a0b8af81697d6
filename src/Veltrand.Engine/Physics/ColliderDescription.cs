/*
 * Holds a collider's JSON form as settable properties and turns it into an immutable Collider.
 * ToCollider picks the factory by Kind and calls itself for the children of a compound; values the
 * kind does not use are ignored. Shape checks sit in the Collider factories, so a bad size or
 * index throws on conversion rather than when the property is set.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Veltrand.Engine.Physics;

/// <summary>A collider as scene files write it inline: <c>{ "kind": "Box", "size": [1, 1, 1], "filter": { … }, "material": { … } }</c>.</summary>
public sealed class ColliderDescription
{
    /// <summary>
    /// Left out, this stays Box, the enum's zero value; with no size either, ToCollider throws.
    /// </summary>
    [JsonPropertyName("kind")]
    public ColliderKind Kind { get; set; }

    [JsonPropertyName("size")]
    public Vector3 Size { get; set; }

    /// <summary>
    /// Read for Box only. To offset another shape, make it a child of a compound and set the
    /// child's position.
    /// </summary>
    [JsonPropertyName("center")]
    public Vector3 Center { get; set; }

    /// <summary>
    /// Starts at identity because a default quaternion is all zeros, which cannot be normalised to
    /// a rotation.
    /// </summary>
    [JsonPropertyName("orientation")]
    public Quaternion Orientation { get; set; } = Quaternion.Identity;

    [JsonPropertyName("radius")]
    public float Radius { get; set; }

    [JsonPropertyName("length")]
    public float Length { get; set; }

    /// <summary>
    /// Hull points or mesh vertices, depending on Kind; for a mesh, Indices refers to positions in
    /// this list.
    /// </summary>
    [JsonPropertyName("points")]
    public List<Vector3> Points { get; set; } = [];

    [JsonPropertyName("indices")]
    public List<int> Indices { get; set; } = [];

    [JsonPropertyName("children")]
    public List<ChildDescription> Children { get; set; } = [];

    [JsonPropertyName("filter")]
    public FilterDescription? Filter { get; set; }

    [JsonPropertyName("material")]
    public MaterialDescription? Material { get; set; }

    public Collider ToCollider()
    {
        var filter = Filter is null ? CollisionFilter.Default : new CollisionFilter(Filter.BelongsTo, Filter.CollidesWith, Filter.Group);
        var material = Material is null ? PhysicsMaterial.Default : new PhysicsMaterial(Material.Friction, Material.Restitution, Material.CustomTags);
        // Children are converted before the compound is made, so a faulty child throws first. A
        // compound among them converts by itself but is then refused by Collider.Compound.
        return Kind switch
        {
            ColliderKind.Box => Collider.Box(Size, Center, Orientation, filter, material),
            ColliderKind.Sphere => Collider.Sphere(Radius, filter, material),
            ColliderKind.Capsule => Collider.Capsule(Radius, Length, filter, material),
            ColliderKind.ConvexHull => Collider.ConvexHull(Points, filter, material),
            ColliderKind.Mesh => Collider.Mesh(Points, Indices, filter, material),
            _ => Collider.Compound([.. Children.Select(c => new ColliderChild(c.Collider.ToCollider(), c.Position, c.Rotation))], filter, material),
        };
    }

    public sealed class ChildDescription
    {
        [JsonPropertyName("collider")]
        public ColliderDescription Collider { get; set; } = new();

        [JsonPropertyName("position")]
        public Vector3 Position { get; set; }

        [JsonPropertyName("rotation")]
        public Quaternion Rotation { get; set; } = Quaternion.Identity;
    }

    public sealed class FilterDescription
    {
        /// <summary>
        /// Both masks start with all bits set, so a filter that gives only group -1 still meets
        /// everything outside that group.
        /// </summary>
        [JsonPropertyName("belongsTo")]
        public uint BelongsTo { get; set; } = uint.MaxValue;

        [JsonPropertyName("collidesWith")]
        public uint CollidesWith { get; set; } = uint.MaxValue;

        [JsonPropertyName("group")]
        public int Group { get; set; }
    }

    public sealed class MaterialDescription
    {
        /// <summary>
        /// Applies when a material object omits friction; with no material object at all,
        /// PhysicsMaterial.Default is used instead.
        /// </summary>
        [JsonPropertyName("friction")]
        public float Friction { get; set; } = 0.5f;

        [JsonPropertyName("restitution")]
        public float Restitution { get; set; }

        [JsonPropertyName("customTags")]
        public byte CustomTags { get; set; }
    }
}
