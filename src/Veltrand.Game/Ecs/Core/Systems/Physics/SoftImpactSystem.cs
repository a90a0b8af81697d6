using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Softens crashes into the scenery: each step every moving car's own collider is swept along its velocity over
/// <see cref="SoftTime"/> plus the step; for the nearest obstacle met that is neither a car nor a floor (and that the
/// car's hull is closing on), an impulse through the centre of mass takes away the closing speed along the
/// obstacle's normal, all of it within <see cref="MinDist"/> and (1/d)² of it farther away. Obstacles closer than
/// <see cref="MinImpactDistance"/> are recorded in the impact list for the presentation, as a real collision is.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
public sealed class SoftImpactSystem : SystemBase
{
    /// <summary>Seconds of travel the sweep looks ahead.</summary>
    public const float SoftTime = 0.3f;

    /// <summary>Metres; closer obstacles count as this close.</summary>
    public const float MinDist = 1f;

    /// <summary>m/s below which a car is not treated.</summary>
    public const float MinSpeed = 1f;

    /// <summary>Metres; only obstacles closer than this are recorded.</summary>
    public const float MinImpactDistance = 2f;

    /// <summary>Largest up component of an obstacle's normal; flatter surfaces are floor.</summary>
    public const float MaxObstacleNormalY = 0.8f;

    // Made once: the sweep's hits, cleared before each car.
    private readonly List<RaycastHit> _hits = new(64);
    private EntityQuery _cars = null!;
    private ComponentLookup<CarEcs> _isCar;

    // Cars are never obstacles; leaving them out of the sweep saves its exact casts in a pack.
    private Func<Entity, bool> _skipCars = null!;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        RequireForUpdate<CarImpactSystem.CarImpactSystemEcs>();
        _cars = Query().WithAll<SoftBodyTagEcs, PhysicsCollider>().Build();
        _isCar = GetComponentLookup<CarEcs>();
        _skipCars = _isCar.HasComponent;
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var impacts = EntityManager.GetSingleton<CarImpactSystem.CarImpactSystemEcs>().Impacts;
        var dt = Time.DeltaTime;
        foreach (var car in _cars)
        {
            var body = physics.GetBodyIndex(car);
            if (!physics.IsDynamic(body))
            {
                continue;
            }

            var v = physics.GetLinearVelocity(body);
            if (v.LengthSquared() < MinSpeed * MinSpeed)
            {
                continue;
            }

            var speed = v.Length();
            var direction = v / speed;
            var length = speed * (SoftTime + dt);
            var position = physics.GetPosition(body);
            _hits.Clear();
            if (physics.CastBodyCollider(body, position, position + (direction * length), physics.GetRotation(body), _hits, _skipCars) == 0
                || Obstacle(physics, body, direction, length) is not { } hit)
            {
                continue;
            }

            var distance = hit.Fraction * length;
            var falloff = 1 / MathF.Max(distance, MinDist);
            falloff *= falloff;
            var closing = MathF.Max(0, -Vector3.Dot(v, hit.SurfaceNormal));
            var impulse = physics.GetMass(body) * closing * falloff;
            physics.ApplyLinearImpulse(body, hit.SurfaceNormal * impulse);
            if (distance < MinImpactDistance)
            {
                impacts.Add(new CarImpactSystem.ImpactInfo(car, hit.Entity, otherIsCar: false, hit.Position - (direction * (distance / 2)), hit.SurfaceNormal, impulse));
            }
        }
    }

    /// <summary>The first nearest hit that is an obstacle: not floor (the sweep leaves out every car), and closed on by the car's hull.</summary>
    private RaycastHit? Obstacle(PhysicsWorld physics, int body, Vector3 direction, float length)
    {
        RaycastHit? best = null;
        var bestFraction = float.PositiveInfinity;
        foreach (var hit in _hits)
        {
            if (!(hit.Fraction < bestFraction) || hit.SurfaceNormal.Y > MaxObstacleNormalY)
            {
                continue;
            }

            var hull = hit.Position - (direction * (hit.Fraction * length));
            if (Vector3.Dot(physics.GetLinearVelocity(body, hull), direction) > 0)
            {
                best = hit;
                bestFraction = hit.Fraction;
            }
        }

        return best;
    }
}
