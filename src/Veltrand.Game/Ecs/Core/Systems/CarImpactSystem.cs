using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// The impact list of the race: made when the system is created and published through <see cref="CarImpactSystemEcs"/>
/// on an entity of its own, removed when it is destroyed. After every physics step it appends each collision of the
/// step in which at least one body is a car, in the engine's order, unfiltered and unmerged (a step with the physics
/// group off reports none); the soft impacts of the car physics append to it too. The presentation's broadcast reads
/// it each frame and <see cref="CarImpactClearSystem"/> empties it. Outside the pausable groups.
/// </summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateAfter(typeof(PhysicsSystemGroup))]
public sealed class CarImpactSystem : SystemBase
{
    // Room for a busy frame: a handful of cars, each close to a wall for a few steps.
    private const int InitialCapacity = 64;

    private Entity _owner;
    private ComponentLookup<CarEcs> _cars;

    protected override void OnCreate()
    {
        _owner = EntityManager.CreateSingleton(new CarImpactSystemEcs { Impacts = new List<ImpactInfo>(InitialCapacity) });
        _cars = GetComponentLookup<CarEcs>();
    }

    protected override void OnUpdate()
    {
        if (!EntityManager.TryGetSingleton<PhysicsWorldSingleton>(out var physics) || physics.PhysicsWorld is not { } world)
        {
            return;
        }

        var impacts = EntityManager.GetComponent<CarImpactSystemEcs>(_owner).Impacts;
        var events = world.CollisionEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var collision = events[i];
            var aIsCar = _cars.HasComponent(collision.EntityA);
            var bIsCar = _cars.HasComponent(collision.EntityB);
            if (aIsCar || bIsCar)
            {
                impacts.Add(new ImpactInfo(collision, aIsCar, bIsCar));
            }
        }
    }

    protected override void OnDestroy()
    {
        if (EntityManager.Exists(_owner))
        {
            EntityManager.RemoveComponent<CarImpactSystemEcs>(_owner);
            EntityManager.DestroyEntity(_owner);
        }
    }

    /// <summary>The impacts collected since the list was last emptied; reached only through this component.</summary>
    public sealed class CarImpactSystemEcs : IComponentData
    {
        public List<ImpactInfo> Impacts { get; init; } = [];
    }

    /// <summary>One impact: the two entities and which are cars, where they touch (world), the normal and the impulse (N·s).</summary>
    public readonly struct ImpactInfo
    {
        /// <summary>A collision of the physics step as the engine reports it: its bodies, mean contact point, normal and normal impulse.</summary>
        public ImpactInfo(in CollisionEvent collision, bool aIsCar, bool bIsCar)
        {
            EntityA = collision.EntityA;
            EntityB = collision.EntityB;
            AIsCar = aIsCar;
            BIsCar = bIsCar;
            Position = collision.Point;
            Normal = collision.Normal;
            EstimatedImpulse = collision.NormalImpulse;
        }

        /// <summary>An impact of car <paramref name="car"/> against <paramref name="other"/>, the car first.</summary>
        public ImpactInfo(Entity car, Entity other, bool otherIsCar, Vector3 position, Vector3 normal, float estimatedImpulse)
        {
            EntityA = car;
            EntityB = other;
            AIsCar = true;
            BIsCar = otherIsCar;
            Position = position;
            Normal = normal;
            EstimatedImpulse = estimatedImpulse;
        }

        public Entity EntityA { get; }

        public Entity EntityB { get; }

        public bool AIsCar { get; }

        public bool BIsCar { get; }

        public Vector3 Position { get; }

        public Vector3 Normal { get; }

        public float EstimatedImpulse { get; }
    }
}
