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
    private readonly DynamicTree.SweepCastFilterPre _bodySweepPre;
    private readonly DynamicTree.SweepCastFilterPost _bodySweepCollect;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private CollisionFilter _queryFilter;

    // The sweep of one body's own shapes in progress: what the collecting filter needs.
    private PhysicsBody? _sweptBody;
    private Func<Entity, bool>? _sweepSkip;
    private RigidBodyShape? _sweptShape;
    private JQuaternion _sweptOrientation;
    private Quaternion _sweptRotation;
    private JVector _sweptPosition;
    private Vector3 _sweptMotion;
    private List<RaycastHit>? _sweepHits;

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
    /// Sweeps the body's own collider, with its own filter and at <paramref name="orientation"/>, from its origin at
    /// <paramref name="start"/> to <paramref name="end"/> (world frame), and appends every collider it meets on the way
    /// to <paramref name="hits"/>, the body itself left out: the fraction of the way, the entity, the point on that
    /// collider and its surface normal (pointing out of it, towards the swept body). A collider the body overlaps at
    /// the start is met at fraction 0, with the normal that would push them apart. Hits come in the tree's order, not
    /// sorted. Convex shapes only (boxes, spheres, capsules, hulls); a mesh part of the body sweeps nothing. Returns
    /// how many hits were added. Allocates nothing once <paramref name="hits"/> has room. Colliders whose entity
    /// <paramref name="skip"/> answers true for are left out before their exact sweep, which is the costly part.
    /// </summary>
    public int CastBodyCollider(int bodyIndex, Vector3 start, Vector3 end, Quaternion orientation, List<RaycastHit> hits, Func<Entity, bool>? skip = null)
    {
        ArgumentNullException.ThrowIfNull(hits);
        var body = Body(bodyIndex);
        var first = hits.Count;
        var rotation = Normalized(orientation);
        _queryFilter = body.Filter;
        _sweptBody = body;
        _sweepSkip = skip;
        _sweepHits = hits;
        _sweptOrientation = rotation.ToJitter();
        _sweptRotation = rotation;
        _sweptPosition = (start + Vector3.Transform(body.CenterOfMass, rotation)).ToJitter();
        _sweptMotion = end - start;
        var sweep = _sweptMotion.ToJitter();
        try
        {
            foreach (var shape in body.RigidBody.Shapes)
            {
                if (shape is TriangleShape)
                {
                    continue;
                }

                _sweptShape = shape;
                _world.DynamicTree.SweepCast(shape, _sweptOrientation, _sweptPosition, sweep, 1f, _bodySweepPre, _bodySweepCollect, out _, out _, out _, out _, out _);
            }
        }
        finally
        {
            _sweptBody = null;
            _sweepSkip = null;
            _sweptShape = null;
            _sweepHits = null;
        }

        return hits.Count - first;
    }

    /// <summary>
    /// The closest point where the ray meets the one body <paramref name="bodyIndex"/>, ends included, when the ray's
    /// filter meets the body's; every other collider is ignored. The normal points out of the body; a ray that starts
    /// inside it hits at fraction 0 with a zero normal.
    /// </summary>
    public bool CastRay(int bodyIndex, in RaycastInput input, out RaycastHit hit)
    {
        hit = default;
        var body = Body(bodyIndex);
        var direction = input.End - input.Start;
        if (direction == Vector3.Zero || !CollisionFilter.CanCollide(input.Filter, body.Filter))
        {
            return false;
        }

        // The shapes sit in the body's frame around its centre of mass (the Jitter2 origin).
        var rigid = body.RigidBody;
        var rotation = rigid.Orientation.ToNumerics();
        var inverse = Quaternion.Conjugate(rotation);
        var origin = Vector3.Transform(input.Start - rigid.Position.ToNumerics(), inverse).ToJitter();
        var localDirection = Vector3.Transform(direction, inverse).ToJitter();
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        foreach (var shape in rigid.Shapes)
        {
            if (shape.LocalRayCast(origin, localDirection, out var normal, out var lambda) && lambda <= 1f && lambda < best)
            {
                best = lambda;
                bestNormal = normal.ToNumerics();
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        var surfaceNormal = bestNormal == Vector3.Zero ? Vector3.Zero : Vector3.Transform(bestNormal, rotation);
        hit = new RaycastHit(body.Entity, body.Index, input.Start + (direction * best), surfaceNormal, best, body.Material.CustomTags);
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

    private bool BodySweepPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody body } && body != _sweptBody && CollisionFilter.CanCollide(_queryFilter, body.Filter)
        && _sweepSkip?.Invoke(body.Entity) != true
        && !(proxy is TriangleShape triangle && SweepStaysOffPlane(triangle));

    /// <summary>
    /// Whether the swept shape stays on one side of the triangle's plane, more than <see cref="SweepPlaneMargin"/>
    /// off it, all the way: then it cannot touch the triangle and the exact sweep, which would find nothing, is
    /// left out. Most wall triangles a car's sweep box takes in run beside the car.
    /// </summary>
    private bool SweepStaysOffPlane(TriangleShape triangle)
    {
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToNumerics();
        var normal = Vector3.Cross(jb.ToNumerics() - a, jc.ToNumerics() - a);
        var length = normal.Length();
        if (!(length > 1e-6f))
        {
            return false;
        }

        normal /= length;
        var local = Vector3.Transform(normal, Quaternion.Conjugate(_sweptRotation));
        _sweptShape!.SupportMap(local.ToJitter(), out var farthest);
        _sweptShape.SupportMap((-local).ToJitter(), out var nearest);
        var centre = Vector3.Dot(normal, _sweptPosition.ToNumerics());
        var move = Vector3.Dot(normal, _sweptMotion);
        var high = centre + Vector3.Dot(local, farthest.ToNumerics()) + MathF.Max(0, move);
        var low = centre + Vector3.Dot(local, nearest.ToNumerics()) + MathF.Min(0, move);
        var plane = Vector3.Dot(normal, a);
        return low > plane + SweepPlaneMargin || high < plane - SweepPlaneMargin;
    }

    // Far wider than the sweep's own tolerance and the rounding of track coordinates of a few kilometres.
    private const float SweepPlaneMargin = 0.05f;

    // Keeps every exact hit and answers false, so the tree goes on to the next candidate.
    private bool CollectBodySweepHit(DynamicTree.SweepCastResult result)
    {
        if (result.Entity is not RigidBodyShape { RigidBody: { Tag: PhysicsBody body } rigid } target || _sweepHits is null)
        {
            return false;
        }

        var point = result.PointB;
        var normal = result.Normal;
        if (normal.LengthSquared() == 0)
        {
            // Overlapping at the start: the sweep gives no normal; the contact's (like the sweep's, from the swept shape to the target) serves.
            if (!NarrowPhase.MprEpa(_sweptShape!, target, _sweptOrientation, rigid.Orientation, _sweptPosition, rigid.Position, out _, out point, out normal, out _))
            {
                return false;
            }
        }

        _sweepHits.Add(new RaycastHit(body.Entity, body.Index, point.ToNumerics(), -normal.ToNumerics(), result.Lambda, body.Material.CustomTags));
        return false;
    }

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
