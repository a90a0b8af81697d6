using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Veltrand.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly INarrowPhaseFilter? _defaultNarrowPhase;
    private readonly List<IContactHook> _hooks = [];
    private static readonly CollisionEvent[] NoEvents = [];

    private readonly List<CollisionEvent> _events = [];

    /// <summary>
    /// The contacts at the end of the last step, in body order of A. None once a fixed step has passed with the
    /// physics group switched off (the race pause): a step that did not run reports no collisions, rather than
    /// the last ones again in every paused step.
    /// </summary>
    public IReadOnlyList<CollisionEvent> CollisionEvents => _stepGroup is { LastUpdateRan: false } ? NoEvents : _events;

    /// <summary>Adds a hook that sees every contact of each step before the solver.</summary>
    public void AddContactHook(IContactHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        if (!_hooks.Contains(hook))
        {
            _hooks.Add(hook);
        }
    }

    public bool RemoveContactHook(IContactHook hook) => _hooks.Remove(hook);

    private void GatherCollisionEvents()
    {
        _events.Clear();
        foreach (var body in _bodies)
        {
            if (body.Motion != BodyMotion.Dynamic)
            {
                continue;
            }

            foreach (var arbiter in body.RigidBody.Contacts)
            {
                if (arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b)
                {
                    continue;
                }

                var other = ReferenceEquals(a, body) ? b : a;
                if (other.Motion == BodyMotion.Dynamic && other.Entity.Index < body.Entity.Index)
                {
                    // Reported from the other body.
                    continue;
                }

                ref var data = ref arbiter.Handle.Data;
                var origin = arbiter.Body1.Position;
                var sum = default(Accumulated);
                Add(ref sum, data.UsageMask, ContactData.MaskContact0, data.Contact0, origin);
                Add(ref sum, data.UsageMask, ContactData.MaskContact1, data.Contact1, origin);
                Add(ref sum, data.UsageMask, ContactData.MaskContact2, data.Contact2, origin);
                Add(ref sum, data.UsageMask, ContactData.MaskContact3, data.Contact3, origin);
                var (count, point, normal, impulse) = (sum.Count, sum.Point, sum.Normal, sum.Impulse);
                if (count == 0)
                {
                    continue;
                }

                var n = System.Numerics.Vector3.Normalize(normal);
                _events.Add(new CollisionEvent(a.Entity, b.Entity, point / count, n, impulse));
            }
        }
    }

    private static void Add(ref Accumulated sum, uint usage, uint mask, in ContactData.Contact contact, JVector origin)
    {
        if ((usage & mask) == 0)
        {
            return;
        }

        sum.Count++;
        sum.Point += (origin + contact.RelativePosition1).ToNumerics();
        sum.Normal += contact.Normal.ToNumerics();
        sum.Impulse += contact.Impulse;
    }

    private struct Accumulated
    {
        public int Count;
        public System.Numerics.Vector3 Point;
        public System.Numerics.Vector3 Normal;
        public float Impulse;
    }

    private sealed class HookFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (owner._defaultNarrowPhase is { } inner && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            {
                return false;
            }

            if (owner._hooks.Count == 0 || shapeA.RigidBody?.Tag is not PhysicsBody a || shapeB.RigidBody?.Tag is not PhysicsBody b)
            {
                return true;
            }

            var contact = new ContactPoint
            {
                EntityA = a.Entity,
                EntityB = b.Entity,
                PointA = pointA.ToNumerics(),
                PointB = pointB.ToNumerics(),
                Normal = normal.ToNumerics(),
                Penetration = penetration,
                CustomTagsA = a.Material.CustomTags,
                CustomTagsB = b.Material.CustomTags,
            };
            foreach (var hook in owner._hooks)
            {
                hook.OnContact(ref contact);
                if (contact.Disabled)
                {
                    // Jitter2 keeps a pair's contact points from step to step; refusing only the new one would
                    // leave the old ones in the solver, so a contact that held before would go on holding.
                    if (owner._world.GetArbiter(shapeA.ShapeId, shapeB.ShapeId, out var arbiter))
                    {
                        arbiter.Handle.Data.UsageMask = 0;
                    }

                    return false;
                }
            }

            pointA = contact.PointA.ToJitter();
            pointB = contact.PointB.ToJitter();
            normal = contact.Normal.ToJitter();
            penetration = contact.Penetration;
            return true;
        }
    }
}
