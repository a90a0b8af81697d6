using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private CollisionFilter _queryFilter;

    /// <summary>The closest collider that the ray meets under its filter, ends included.</summary>
    public bool CastRay(in RaycastInput input, out RaycastHit hit)
    {
        hit = default;
        var direction = input.End - input.Start;
        if (direction == Vector3.Zero)
        {
            return false;
        }

        _queryFilter = input.Filter;
        if (!_world.DynamicTree.RayCast(input.Start.ToJitter(), direction.ToJitter(), MathF.BitIncrement(1f), _rayPre, null, out var proxy, out var normal, out var lambda)
            || proxy is not RigidBodyShape { RigidBody.Tag: PhysicsBody body })
        {
            return false;
        }

        hit = new RaycastHit(body.Entity, body.Index, input.Start + (direction * lambda), normal.ToNumerics(), lambda, body.Material.CustomTags);
        return true;
    }

    /// <summary>The first collider that a sphere, box or capsule meets when swept from start to end.</summary>
    public bool CastCollider(in ColliderCastInput input, out RaycastHit hit)
    {
        hit = default;
        var direction = input.End - input.Start;
        _queryFilter = input.Filter;
        var start = input.Start.ToJitter();
        var sweep = direction.ToJitter();
        var orientation = Normalized(input.Orientation).ToJitter();
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        var found = input.Collider.Kind switch
        {
            ColliderKind.Sphere => _world.DynamicTree.SweepCastSphere(input.Collider.Radius, start, sweep, 1f, _sweepPre, null, out proxy, out pointA, out pointB, out normal, out lambda),
            ColliderKind.Box => _world.DynamicTree.SweepCastBox((input.Collider.Size * 0.5f).ToJitter(), orientation, start, sweep, 1f, _sweepPre, null, out proxy, out pointA, out pointB, out normal, out lambda),
            ColliderKind.Capsule => _world.DynamicTree.SweepCastCapsule(input.Collider.Radius, input.Collider.Length * 0.5f, orientation, start, sweep, 1f, _sweepPre, null, out proxy, out pointA, out pointB, out normal, out lambda),
            _ => throw new ArgumentException($"Collider casts take a sphere, box or capsule, not a {input.Collider.Kind}.", nameof(input)),
        };
        if (!found || proxy is not RigidBodyShape { RigidBody.Tag: PhysicsBody body })
        {
            return false;
        }

        var surfaceNormal = normal.ToNumerics();
        if (Vector3.Dot(surfaceNormal, direction) > 0)
        {
            surfaceNormal = -surfaceNormal;
        }

        hit = new RaycastHit(body.Entity, body.Index, pointB.ToNumerics(), surfaceNormal, lambda, body.Material.CustomTags);
        return true;
    }

    /// <summary>
    /// Whether a capsule from <paramref name="point0"/> to <paramref name="point1"/> with <paramref name="radius"/>
    /// overlaps any collider its filter meets; their entities are added to <paramref name="hits"/> once each, in body order.
    /// </summary>
    public bool OverlapCapsule(Vector3 point0, Vector3 point1, float radius, CollisionFilter filter, List<Entity>? hits = null) =>
        Overlap(new CapsuleSupport(point0, point1, radius), filter, hits);

    public bool OverlapSphere(Vector3 center, float radius, CollisionFilter filter, List<Entity>? hits = null) =>
        Overlap(new CapsuleSupport(center, center, radius), filter, hits);

    private bool Overlap(CapsuleSupport query, CollisionFilter filter, List<Entity>? hits)
    {
        var first = hits?.Count ?? 0;
        var box = query.Bounds();
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var any = false;
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        foreach (var candidate in _candidates)
        {
            if (candidate is not RigidBodyShape { RigidBody.Tag: PhysicsBody body } shape || !CollisionFilter.CanCollide(filter, body.Filter))
            {
                continue;
            }

            var orientation = body.RigidBody.Orientation;
            var position = body.RigidBody.Position;
            if (!NarrowPhase.Overlap(query, shape, identity, orientation, origin, position))
            {
                continue;
            }

            any = true;
            if (hits is not null && hits.IndexOf(body.Entity, first) < 0)
            {
                hits.Add(body.Entity);
            }
        }

        if (hits is not null && hits.Count - first > 1)
        {
            hits.Sort(first, hits.Count - first, EntityIndexOrder.Instance);
        }

        return any;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody body } && CollisionFilter.CanCollide(_queryFilter, body.Filter);

    private bool SweepPreFilter(IDynamicTreeProxy proxy) => RayPreFilter(proxy);

    private sealed class EntityIndexOrder : IComparer<Entity>
    {
        public static readonly EntityIndexOrder Instance = new();

        public int Compare(Entity x, Entity y) => x.Index.CompareTo(y.Index);
    }

    /// <summary>A capsule (a sphere when both points agree) as a support map in world coordinates.</summary>
    private readonly struct CapsuleSupport(Vector3 point0, Vector3 point1, float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            var d = direction.ToNumerics();
            var end = Vector3.Dot(d, point1 - point0) > 0 ? point1 : point0;
            var length = d.Length();
            result = (length > 0 ? end + (d * (radius / length)) : end).ToJitter();
        }

        public void GetCenter(out JVector point) => point = ((point0 + point1) * 0.5f).ToJitter();

        public JBoundingBox Bounds()
        {
            var min = Vector3.Min(point0, point1) - new Vector3(radius);
            var max = Vector3.Max(point0, point1) + new Vector3(radius);
            return new JBoundingBox(min.ToJitter(), max.ToJitter());
        }
    }
}
