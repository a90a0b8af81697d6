using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Decides which wheels stand on the ground: those whose contact lies higher, along the wheel's up axis, than
/// <see cref="CheckOnGroundEcs.MaxHeight"/> below the wheel's centre. The tag it sets admits a wheel to the
/// suspension, slip and friction systems; it runs before all of them (they follow it by name), so they see this
/// step's tag.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(SelectContactSystem))]
public sealed class CheckOnGroundSystem : SystemBase
{
    private EntityQuery _lostContact = null!;
    private EntityQuery _inContact = null!;
    private ComponentLookup<CheckOnGroundEcs> _checks;
    private ComponentLookup<GroundContactEcs> _contacts;
    private ComponentLookup<LocalToWorld> _transforms;
    private ComponentLookup<IsOnGroundTagEcs> _onGround;

    protected override void OnCreate()
    {
        _lostContact = Query().WithAll<CheckOnGroundEcs, IsOnGroundTagEcs>().WithNone<GroundContactEcs>().Build();
        _inContact = Query().WithAll<CheckOnGroundEcs, LocalToWorld, GroundContactEcs>().WithPresent<IsOnGroundTagEcs>().Build();
        _checks = GetComponentLookup<CheckOnGroundEcs>();
        _contacts = GetComponentLookup<GroundContactEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
        _onGround = GetComponentLookup<IsOnGroundTagEcs>();
    }

    protected override void OnUpdate()
    {
        _lostContact.SetComponentEnabledForAll<IsOnGroundTagEcs>(false);
        foreach (var wheel in _inContact)
        {
            var height = WheelMath.LocalHeight(_transforms.GetRefUnchecked(wheel), _contacts.GetRefUnchecked(wheel).WorldPoint);
            _onGround.SetEnabled(wheel, height > -_checks.GetRefUnchecked(wheel).MaxHeight);
        }
    }
}
