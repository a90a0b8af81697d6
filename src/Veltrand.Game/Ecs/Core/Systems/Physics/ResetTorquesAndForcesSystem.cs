using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Ends every fixed step by clearing the per-step torques and forces, so each producer writes its share afresh and
/// a wheel that a producer skips (in the air, undriven) counts as zero, not as its last value. Outside the car
/// groups: it clears during the race pause too, which changes no motion.
/// </summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup), OrderLast = true)]
public sealed class ResetTorquesAndForcesSystem : SystemBase
{
    private EntityQuery _torques = null!;
    private EntityQuery _motors = null!;
    private EntityQuery _brakes = null!;
    private EntityQuery _resistances = null!;
    private EntityQuery _forwardForces = null!;
    private EntityQuery _sideForces = null!;
    private EntityQuery _linearImpulses = null!;
    private ComponentLookup<TorqueEcs> _torque;
    private ComponentLookup<MotorTorqueEcs> _motor;
    private ComponentLookup<BrakeTorqueEcs> _brake;
    private ComponentLookup<ResistanceTorqueEcs> _resistance;
    private ComponentLookup<ForwardFrictionForceEcs> _forwardForce;
    private ComponentLookup<SideFrictionForceEcs> _sideForce;
    private ComponentLookup<LinearImpulseEcs> _linearImpulse;

    protected override void OnCreate()
    {
        _torques = Query().WithAll<TorqueEcs>().Build();
        _motors = Query().WithAll<MotorTorqueEcs>().Build();
        _brakes = Query().WithAll<BrakeTorqueEcs>().Build();
        _resistances = Query().WithAll<ResistanceTorqueEcs>().Build();
        _forwardForces = Query().WithAll<ForwardFrictionForceEcs>().Build();
        _sideForces = Query().WithAll<SideFrictionForceEcs>().Build();
        _linearImpulses = Query().WithAll<LinearImpulseEcs>().Build();
        _torque = GetComponentLookup<TorqueEcs>();
        _motor = GetComponentLookup<MotorTorqueEcs>();
        _brake = GetComponentLookup<BrakeTorqueEcs>();
        _resistance = GetComponentLookup<ResistanceTorqueEcs>();
        _forwardForce = GetComponentLookup<ForwardFrictionForceEcs>();
        _sideForce = GetComponentLookup<SideFrictionForceEcs>();
        _linearImpulse = GetComponentLookup<LinearImpulseEcs>();
    }

    protected override void OnUpdate()
    {
        Clear(_torques, _torque);
        Clear(_motors, _motor);
        Clear(_brakes, _brake);
        Clear(_resistances, _resistance);
        Clear(_forwardForces, _forwardForce);
        Clear(_sideForces, _sideForce);
        Clear(_linearImpulses, _linearImpulse);
    }

    private static void Clear<T>(EntityQuery query, ComponentLookup<T> values)
        where T : struct, IComponentData
    {
        foreach (var entity in query)
        {
            values.GetRefUnchecked(entity) = default;
        }
    }
}
