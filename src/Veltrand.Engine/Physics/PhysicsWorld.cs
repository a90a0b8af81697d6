using System.Numerics;
using JitterWorldType = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Engine.Physics;

/// <summary>
/// The rigid-body world of one ECS world, on Jitter2 stepped single-threaded with its deterministic solver: the
/// same inputs give the same poses bit for bit, in every run of the program. Bodies are numbered in ascending entity index; a body index is valid from one build to
/// the next. Moving bodies never sleep; static ones rest in the tree, where moving ones still meet them. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly EntityManager _entities;
    private readonly SystemBase? _stepGroup;
    private readonly JitterWorldType _world;
    private readonly PhysicsBody?[] _byEntity;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly EntityQuery _bodyQuery;
    private ComponentLookup<PhysicsCollider> _colliders;
    private ComponentLookup<LocalTransform> _locals;
    private ComponentLookup<LocalToWorld> _worlds;
    private ComponentLookup<Parent> _parents;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<PhysicsMass> _masses;
    private ComponentLookup<PhysicsDamping> _dampings;
    private ComponentLookup<PhysicsGravityFactor> _gravityFactors;
    private int _stamp;
    private bool _orderDirty;

    // The length of the last step taken with no bodies; NaN once bodies were stepped.
    private float _idleStepLength = float.NaN;

    /// <param name="entities">The entities whose bodies this world simulates.</param>
    /// <param name="stepGroup">The group that steps this world; while it is switched off no step reports collisions.</param>
    internal PhysicsWorld(EntityManager entities, SystemBase? stepGroup = null)
    {
        _entities = entities;
        _stepGroup = stepGroup;
        _world = new JitterWorldType
        {
            AllowDeactivation = false,
            ThreadModel = JitterWorldType.ThreadModelType.Regular,

            // The regular solver takes contacts in the order of a pair set hashed with a per-process seed, so
            // the same race gave other bits in another run; this mode sorts them by island and shape first.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        _byEntity = new PhysicsBody?[entities.World.Options.MaxEntities];
        _bodyQuery = entities.Query().WithAll<PhysicsCollider>().WithAny<LocalTransform, LocalToWorld>().Build();
        _colliders = new ComponentLookup<PhysicsCollider>(entities);
        _locals = new ComponentLookup<LocalTransform>(entities);
        _worlds = new ComponentLookup<LocalToWorld>(entities);
        _parents = new ComponentLookup<Parent>(entities);
        _velocities = new ComponentLookup<PhysicsVelocity>(entities);
        _masses = new ComponentLookup<PhysicsMass>(entities);
        _dampings = new ComponentLookup<PhysicsDamping>(entities);
        _gravityFactors = new ComponentLookup<PhysicsGravityFactor>(entities);
        _rayPre = RayPreFilter;
        _sweepPre = SweepPreFilter;
        _bodySweepPre = BodySweepPreFilter;
        _bodySweepCollect = CollectBodySweepHit;
        _defaultNarrowPhase = _world.NarrowPhaseFilter;
        _world.NarrowPhaseFilter = new HookFilter(this);
        _world.BroadPhaseFilter = new LayerFilter();
        _world.DynamicTree.Filter = PairFilter;
    }

    /// <summary>The Jitter2 world, for the physics layer and its benchmarks.</summary>
    internal JitterWorldType JitterWorld => _world;

    /// <summary>Bodies of the current build.</summary>
    public int BodyCount => _bodies.Count;

    public int DynamicBodyCount { get; private set; }

    /// <summary>Brings the Jitter2 world up to date with the body entities. Writes only what changed since the last sync.</summary>
    internal void Build()
    {
        _stamp++;
        foreach (var entity in _bodyQuery)
        {
            SyncBody(entity);
        }

        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            if (_bodies[i].SeenStamp != _stamp)
            {
                RemoveBody(_bodies[i]);
            }
        }

        if (_orderDirty)
        {
            Reorder();
        }

        ApplyStepSettings();
    }

    private void SyncBody(Entity entity)
    {
        var collider = _colliders.GetRefUnchecked(entity).Value;
        if (!collider.IsCreated)
        {
            return;
        }

        var body = _byEntity[entity.Index];
        if (body is not null && body.Entity != entity)
        {
            RemoveBody(body);
            body = null;
        }

        if (body is null)
        {
            body = new PhysicsBody(entity, _world.CreateRigidBody());
            _byEntity[entity.Index] = body;
            _bodies.Add(body);
            _orderDirty = true;
        }

        body.SeenStamp = _stamp;
        var mass = _masses.HasComponent(entity) ? _masses.GetRefUnchecked(entity) : PhysicsMass.CreateKinematic();
        var motion = !_velocities.HasComponent(entity) ? BodyMotion.Static
            : mass.InverseMass > 0 ? BodyMotion.Dynamic
            : BodyMotion.Kinematic;
        var shapeChanged = !ReferenceEquals(body.Collider, collider.Value) || (motion == BodyMotion.Dynamic && body.CenterOfMass != mass.CenterOfMass);

        // The motion first: shapes added to a static body go into the tree asleep and pair with no other static one.
        if (shapeChanged || motion != body.Motion || !MassEquals(mass, body.Mass))
        {
            ApplyMotion(body, motion, mass);
            body.HasSync = false;
        }

        if (shapeChanged)
        {
            RebuildShapes(body, collider.Value, motion == BodyMotion.Dynamic ? mass.CenterOfMass : Vector3.Zero);
            body.HasSync = false;
        }

        ApplyDampingAndGravity(body, entity);
        SyncPose(body, entity);
    }

    private void RebuildShapes(PhysicsBody body, Collider collider, Vector3 centerOfMass)
    {
        var rigid = body.RigidBody;
        rigid.ClearShapes(MassInertiaUpdateMode.Preserve);
        rigid.AddShapes(JitterShapes.Create(collider, centerOfMass), MassInertiaUpdateMode.Preserve);
        rigid.Friction = collider.Material.Friction;
        rigid.Restitution = collider.Material.Restitution;
        body.Collider = collider;
        body.Filter = collider.Filter;
        body.Material = collider.Material;
        body.CenterOfMass = centerOfMass;
    }

    private void ApplyMotion(PhysicsBody body, BodyMotion motion, in PhysicsMass mass)
    {
        var rigid = body.RigidBody;
        rigid.MotionType = motion switch
        {
            BodyMotion.Dynamic => MotionType.Dynamic,
            BodyMotion.Kinematic => MotionType.Kinematic,
            _ => MotionType.Static,
        };
        if (motion == BodyMotion.Static && rigid.IsActive)
        {
            // Bodies never sleep, so Jitter2 would keep a static one awake too and refit each of its shapes (every
            // wall triangle) every step. Asleep, its shapes stay in the tree and moving bodies still meet them.
            _world.ForceSleepIsland(rigid.Island);
        }

        if (motion == BodyMotion.Dynamic)
        {
            var inverseInertia = SymmetricMatrix.FromPrincipal(mass.InverseInertia, Normalized(mass.InertiaOrientation));
            rigid.SetMassInertia(inverseInertia.ToJitter(), mass.InverseMass, setAsInverse: true);
        }

        body.Motion = motion;
        body.Mass = mass;
    }

    private void ApplyDampingAndGravity(PhysicsBody body, Entity entity)
    {
        if (body.Motion != BodyMotion.Dynamic)
        {
            return;
        }

        var damping = _dampings.HasComponent(entity) ? _dampings.GetRefUnchecked(entity) : default;
        if (damping.Linear != body.Damping.Linear || damping.Angular != body.Damping.Angular || !body.HasSync)
        {
            body.RigidBody.Damping = (Math.Clamp(damping.Linear, 0, 1), Math.Clamp(damping.Angular, 0, 1));
            body.Damping = damping;
        }

        var factor = _gravityFactors.HasComponent(entity) ? _gravityFactors.GetRefUnchecked(entity).Value : 1f;
        body.GravityFactor = factor;
        body.RigidBody.AffectedByGravity = factor != 0;
    }

    private void SyncPose(PhysicsBody body, Entity entity)
    {
        Vector3 position;
        Quaternion rotation;
        if (_locals.HasComponent(entity) && !(body.Motion == BodyMotion.Static && _parents.HasComponent(entity) && _worlds.HasComponent(entity)))
        {
            ref var local = ref _locals.GetRefUnchecked(entity);
            position = local.Position;
            rotation = local.Rotation;
        }
        else
        {
            ref var world = ref _worlds.GetRefUnchecked(entity);
            position = world.Position;
            rotation = world.Rotation;
        }

        var rigid = body.RigidBody;
        if (!body.HasSync || position != body.SyncedPosition || rotation != body.SyncedRotation)
        {
            // Compare the entity's own values: normalising first would rewrite bodies that did not move.
            var unit = Normalized(rotation);
            rigid.Orientation = unit.ToJitter();
            rigid.Position = (position + Vector3.Transform(body.CenterOfMass, unit)).ToJitter();
            body.SyncedPosition = position;
            body.SyncedRotation = rotation;
        }

        rotation = Normalized(rotation);
        if (body.Motion == BodyMotion.Static)
        {
            body.HasSync = true;
            return;
        }

        ref var velocity = ref _velocities.GetRefUnchecked(entity);
        if (!body.HasSync || velocity.Linear != body.SyncedLinear || velocity.Angular != body.SyncedAngular)
        {
            rigid.Velocity = velocity.Linear.ToJitter();
            rigid.AngularVelocity = body.Mass.AngularToWorld(velocity.Angular, rotation).ToJitter();
            body.SyncedLinear = velocity.Linear;
            body.SyncedAngular = velocity.Angular;
        }

        body.HasSync = true;
    }

    private void RemoveBody(PhysicsBody body)
    {
        _world.Remove(body.RigidBody);
        if (_byEntity[body.Entity.Index] == body)
        {
            _byEntity[body.Entity.Index] = null;
        }

        _bodies.Remove(body);
        _orderDirty = true;
    }

    private void Reorder()
    {
        _bodies.Sort(static (a, b) => a.Entity.Index.CompareTo(b.Entity.Index));
        var dynamic = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Index = i;
            if (_bodies[i].Motion == BodyMotion.Dynamic)
            {
                dynamic++;
            }
        }

        DynamicBodyCount = dynamic;
        _orderDirty = false;
    }

    private void ApplyStepSettings()
    {
        var settings = _entities.TryGetSingleton<PhysicsStep>(out var step) ? step : PhysicsStep.Default;
        _world.Gravity = settings.Gravity.ToJitter();
        _world.SubstepCount = Math.Max(1, settings.Substeps);
        _world.SolverIterations = (Math.Max(1, settings.SolverIterations), Math.Max(0, settings.RelaxationIterations));
        var dynamic = 0;
        foreach (var body in _bodies)
        {
            if (body.Motion != BodyMotion.Dynamic)
            {
                continue;
            }

            dynamic++;
            if (body.GravityFactor != 0 && body.GravityFactor != 1)
            {
                var extra = settings.Gravity * ((body.GravityFactor - 1) / body.Mass.InverseMass);
                body.RigidBody.AddForce(extra.ToJitter());
            }
        }

        DynamicBodyCount = dynamic;
    }

    /// <summary>
    /// Runs the solver step single-threaded and gathers the step's collision events. A world without bodies
    /// steps once; after that further steps of the same length are left out: Jitter2 would only walk its
    /// potential-pair table again (16,384 slots, whatever the body count: most of an empty step's cost) and
    /// change nothing.
    /// </summary>
    internal void Step(float deltaTime)
    {
        if (_bodies.Count == 0 && deltaTime == _idleStepLength)
        {
            GatherCollisionEvents();
            return;
        }

        _world.Step(deltaTime, multiThread: false);
        _idleStepLength = _bodies.Count == 0 ? deltaTime : float.NaN;
        GatherCollisionEvents();
    }

    /// <summary>Writes poses and velocities of moving bodies back to their entities.</summary>
    internal void Export()
    {
        foreach (var body in _bodies)
        {
            if (body.Motion == BodyMotion.Static || !_entities.Exists(body.Entity))
            {
                continue;
            }

            var rigid = body.RigidBody;
            var rotation = rigid.Orientation.ToNumerics();
            var position = rigid.Position.ToNumerics() - Vector3.Transform(body.CenterOfMass, rotation);
            var entity = body.Entity;
            if (_locals.HasComponent(entity))
            {
                ref var local = ref _locals.GetRefUnchecked(entity);
                local.Position = position;
                local.Rotation = rotation;
                if (_worlds.HasComponent(entity))
                {
                    _worlds.GetRefUnchecked(entity).Value = local.ToMatrix();
                }
            }

            ref var velocity = ref _velocities.GetRefUnchecked(entity);
            velocity.Linear = rigid.Velocity.ToNumerics();
            velocity.Angular = body.Mass.AngularFromWorld(rigid.AngularVelocity.ToNumerics(), rotation);
            body.SyncedPosition = position;
            body.SyncedRotation = rotation;
            body.SyncedLinear = velocity.Linear;
            body.SyncedAngular = velocity.Angular;
        }
    }

    public void Dispose() => _world.Dispose();

    private static bool MassEquals(in PhysicsMass a, in PhysicsMass b) =>
        a.InverseMass == b.InverseMass && a.InverseInertia == b.InverseInertia && a.CenterOfMass == b.CenterOfMass && a.InertiaOrientation == b.InertiaOrientation;

    internal static Quaternion Normalized(Quaternion q) => q == default ? Quaternion.Identity : Quaternion.Normalize(q);

    // Two static bodies never make a contact; keeping their pairs (every wall triangle on the ground) out of the
    // tree's pair table spares the narrow phase a walk over them each step.
    private static bool PairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        JitterWorldType.DefaultDynamicTreeFilter(proxyA, proxyB)
        && !(proxyA is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && proxyB is RigidBodyShape { RigidBody.MotionType: MotionType.Static });

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not Jitter2.Collision.Shapes.RigidBodyShape { RigidBody.Tag: PhysicsBody a }
            || proxyB is not Jitter2.Collision.Shapes.RigidBodyShape { RigidBody.Tag: PhysicsBody b }
            || CollisionFilter.CanCollide(a.Filter, b.Filter);
    }
}
