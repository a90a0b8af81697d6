using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The spring compression of each grounded absorber wheel: its contact's height in the wheel's frame plus the
/// radius, so a contact one radius below the centre is no compression. Wheels in the air keep their last value,
/// which the axle pairing still reads.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(SelectContactSystem))]
public sealed class SpringDeltaSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<GroundContactEcs> _contacts;
    private ComponentLookup<RadiusEcs> _radii;
    private ComponentLookup<LocalToWorld> _transforms;
    private ComponentLookup<SpringDeltaEcs> _deltas;

    protected override void OnCreate()
    {
        _wheels = Query().WithAll<AbsorberTagEcs, IsOnGroundTagEcs, GroundContactEcs, RadiusEcs>().WithAll<LocalToWorld, SpringDeltaEcs>().Build();
        _contacts = GetComponentLookup<GroundContactEcs>();
        _radii = GetComponentLookup<RadiusEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
        _deltas = GetComponentLookup<SpringDeltaEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            var height = WheelMath.LocalHeight(_transforms.GetRefUnchecked(wheel), _contacts.GetRefUnchecked(wheel).WorldPoint);
            _deltas.GetRefUnchecked(wheel).Value = height + _radii.GetRefUnchecked(wheel).Value;
        }
    }
}
