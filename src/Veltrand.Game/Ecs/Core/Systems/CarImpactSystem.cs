using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// The impact list of the race: made when the system is created and published through <see cref="CarImpactSystemEcs"/>
/// on an entity of its own, removed when it is destroyed. The soft impacts of the car physics append to it; the
/// presentation's broadcast reads it each frame and <see cref="CarImpactClearSystem"/> empties it. Collecting the
/// physics engine's own collisions into it comes with the presentation.
/// </summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateAfter(typeof(PhysicsSystemGroup))]
public sealed class CarImpactSystem : SystemBase
{
    // Room for a busy frame: a handful of cars, each close to a wall for a few steps.
    private const int InitialCapacity = 64;

    private Entity _owner;

    protected override void OnCreate() =>
        _owner = EntityManager.CreateSingleton(new CarImpactSystemEcs { Impacts = new List<ImpactInfo>(InitialCapacity) });

    protected override void OnUpdate()
    {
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

    /// <summary>One impact: the two entities, which are cars, where they touch (world), the normal and the impulse (N·s).</summary>
    public readonly struct ImpactInfo
    {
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
