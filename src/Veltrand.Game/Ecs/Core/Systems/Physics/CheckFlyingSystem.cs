using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Marks each wheel in the air with <see cref="FlyingTagEcs"/>: no ground contact, or a contact farther from the
/// wheel's centre (in a straight line) than its <see cref="CheckFlyingEcs.MinHeight"/>. Nothing reads the tag. Not
/// created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(SelectContactSystem))]
public sealed class CheckFlyingSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<CheckFlyingEcs> _checks;
    private ComponentLookup<LocalToWorld> _transforms;
    private ComponentLookup<GroundContactEcs> _contacts;
    private ComponentLookup<FlyingTagEcs> _flying;

    protected override void OnCreate()
    {
        _wheels = Query().WithAll<CheckFlyingEcs, LocalToWorld>().Build();
        _checks = GetComponentLookup<CheckFlyingEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
        _contacts = GetComponentLookup<GroundContactEcs>();
        _flying = GetComponentLookup<FlyingTagEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            // A wheel without the tag or the contact component has nothing to mark or to test.
            if (!_flying.HasComponent(wheel) || !_contacts.HasComponent(wheel))
            {
                continue;
            }

            var flying = true;
            if (_contacts.IsEnabled(wheel))
            {
                var limit = _checks.GetRefUnchecked(wheel).MinHeight;
                flying = Vector3.DistanceSquared(_transforms.GetRefUnchecked(wheel).Position, _contacts.GetRefUnchecked(wheel).WorldPoint) > limit * limit;
            }

            _flying.SetEnabled(wheel, flying);
        }
    }
}
