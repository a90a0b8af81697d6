/*
 * Turns the forward coefficient left by the tire models into a force for
 * ApplyWheelForwardForcesSystem, which adds the direction and the time step. It has to follow the
 * tire friction group, or it would multiply by the previous step's coefficient.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>The forward friction force of each grounded wheel: its load times its forward coefficient.</summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(TireFrictionSystemGroup))]
[UpdateAfter(typeof(SimpleAbsorberSystem))]
public sealed class DynamicForwardFrictionForceSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<SprungForceEcs> _loads;
    private ComponentLookup<ForwardFrictionEcs> _coefficients;
    private ComponentLookup<ForwardFrictionForceEcs> _forces;

    protected override void OnCreate()
    {
        // A wheel off the ground is not matched and keeps its last force;
        // ApplyWheelForwardForcesSystem asks for the same tag, so it does not apply that old
        // value.
        _wheels = Query().WithAll<IsOnGroundTagEcs, SprungForceEcs, ForwardFrictionEcs, ForwardFrictionForceEcs>().Build();
        _loads = GetComponentLookup<SprungForceEcs>();
        _coefficients = GetComponentLookup<ForwardFrictionEcs>();
        _forces = GetComponentLookup<ForwardFrictionForceEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            _forces.GetRefUnchecked(wheel).Value = _loads.GetRefUnchecked(wheel).Value * _coefficients.GetRefUnchecked(wheel).Value;
        }
    }
}
