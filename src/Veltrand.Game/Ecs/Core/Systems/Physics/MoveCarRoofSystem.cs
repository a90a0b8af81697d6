using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Keeps each car's roof object on the ground under the car: at the ground point raised along the ground normal by
/// the roof height, its up the normal and its forward the car's forward laid into the ground plane, so it follows the
/// car's position and heading, not its roll or bounce. Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
[UpdateAfter(typeof(CarMechanics.CarGroundPointSystem))]
public sealed class MoveCarRoofSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<CarRoofEcs> _roofs;
    private ComponentLookup<GroundPointEcs> _groundPoints;
    private ComponentLookup<LocalToWorld> _transforms;
    private ComponentLookup<LocalTransform> _poses;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<CarRoofEcs, LocalToWorld, PhysicsMass>().Build();
        _roofs = GetComponentLookup<CarRoofEcs>();
        _groundPoints = GetComponentLookup<GroundPointEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
        _poses = GetComponentLookup<LocalTransform>();
    }

    protected override void OnUpdate()
    {
        foreach (var car in _cars)
        {
            ref readonly var roof = ref _roofs.GetRefUnchecked(car);
            if (!_groundPoints.HasComponent(car) || !_poses.HasComponent(roof.Roof))
            {
                continue;
            }

            ref readonly var ground = ref _groundPoints.GetRefUnchecked(car);
            Vector3 normal = ground.Normal;
            ref var pose = ref _poses.GetRefUnchecked(roof.Roof);
            pose.Position = ground.Point + (normal * roof.Height);

            // The car's forward with its part along the normal removed; a car pointing along the normal has none,
            // and the roof keeps its last rotation.
            var forward = Vector3.Cross(Vector3.Cross(normal, _transforms.GetRefUnchecked(car).Forward), normal);
            if (forward.LengthSquared() > 1e-12f)
            {
                pose.Rotation = LookRotation(forward, normal);
            }
        }
    }

    /// <summary>The rotation whose local z is <paramref name="forward"/> and whose local y leans to <paramref name="up"/>.</summary>
    private static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
