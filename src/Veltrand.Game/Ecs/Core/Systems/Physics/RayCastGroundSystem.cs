using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The physics ray of each wheel: from 1 m plus the suspension length above the wheel's centre, at the outer edge
/// of the tire, down to one radius below the centre, against the ground categories. Only the closest hit counts,
/// and only when its surface is flatter than about 45.6° (normal y above 0.7).
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup), OrderFirst = true)]
public sealed class RayCastGroundSystem : SystemBase
{
    /// <summary>Least world-up component (exclusive) of a hit normal that counts as ground.</summary>
    public const float MinGroundNormalY = 0.7f;

    private EntityQuery _wheels = null!;
    private ComponentLookup<GroundRaycastEcs> _rays;
    private ComponentLookup<RayCastGroundContactEcs> _contacts;
    private ComponentLookup<LocalToWorld> _transforms;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        RequireForUpdate<GameSettingsEcs>();
        _wheels = Query().WithAll<GroundRaycastEcs, LocalToWorld>().WithPresent<RayCastGroundContactEcs>().Build();
        _rays = GetComponentLookup<GroundRaycastEcs>();
        _contacts = GetComponentLookup<RayCastGroundContactEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var groundMask = EntityManager.GetSingleton<GameSettingsEcs>().GroundLayerMask;
        foreach (var wheel in _wheels)
        {
            _contacts.SetEnabled(wheel, false);
            ref readonly var ray = ref _rays.GetRefUnchecked(wheel);
            ref readonly var transform = ref _transforms.GetRefUnchecked(wheel);
            var up = transform.Up;
            var k = ray.RayUpOffset + CarConstants.GroundRayCatExtUp;
            var start = transform.Position + (up * k) + (transform.Right * ray.RayRightOffset);
            var end = start - (up * (k + ray.RayLength));
            var input = new RaycastInput(start, end, new CollisionFilter(ray.BelongsToMask, groundMask));
            if (!physics.CastRay(input, out var hit) || !(hit.SurfaceNormal.Y > MinGroundNormalY))
            {
                continue;
            }

            _contacts.SetEnabled(wheel, true);
            ref var contact = ref _contacts.GetRefUnchecked(wheel);
            contact.WorldPoint = hit.Position;
            contact.WorldNormal = MathUtils.NormVec3.CreateFromNorm(hit.SurfaceNormal);
        }
    }
}
