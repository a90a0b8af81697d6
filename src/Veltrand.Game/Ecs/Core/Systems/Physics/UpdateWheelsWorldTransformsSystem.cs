using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Right after the physics export, puts every wheel where its car now is: the car body's new pose applied to the
/// wheel's fixed placement on it. The contact systems of the next step read these matrices.
/// </summary>
[UpdateInGroup(typeof(PhysicsSystemGroup))]
[UpdateAfter(typeof(ExportPhysicsWorldSystem))]
public sealed class UpdateWheelsWorldTransformsSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<WheelUnitEcs> _units;
    private ComponentLookup<LocalTransform> _locals;
    private ComponentLookup<LocalToWorld> _worlds;

    protected override void OnCreate()
    {
        _wheels = Query().WithAll<WheelUnitEcs, LocalTransform, LocalToWorld>().Build();
        _units = GetComponentLookup<WheelUnitEcs>();
        _locals = GetComponentLookup<LocalTransform>();
        _worlds = GetComponentLookup<LocalToWorld>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            var car = _units.GetRefUnchecked(wheel).Car;
            if (!_locals.TryGet(car, out var body))
            {
                continue;
            }

            ref readonly var local = ref _locals.GetRefUnchecked(wheel);
            var placed = new LocalTransform
            {
                Position = body.TransformPoint(local.Position),
                Rotation = body.Rotation * local.Rotation,
                Scale = body.Scale * local.Scale,
            };
            _worlds.GetRefUnchecked(wheel).Value = placed.ToMatrix();
        }
    }
}
