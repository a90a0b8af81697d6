using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>
/// First wheel-unit set-up of a new wheel unit, in the step of its build: its identity and links, its tire's
/// material, its side-friction limit (the tire's own, scaled by the car's side-friction skill over its base
/// and by the axle's multiplier) and its brake force. All in place.
/// </summary>
[UpdateInGroup(typeof(SetupWheelUnitInstanceSystemGroup), OrderFirst = true)]
public sealed class SetupWheelUnitInstanceSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<SetupWheelUnitInstanceEcs> _setups;
    private ComponentLookup<WheelUnitEcs> _units;
    private ComponentLookup<TireMaterialEcs> _materials;
    private ComponentLookup<MaxSideFrictionEcs> _sideFrictions;
    private ComponentLookup<MaxBrakeForceEcs> _brakeForces;
    private Entity _lastReported;

    protected override void OnCreate()
    {
        _wheels = Query()
            .WithAll<WheelUnitEcs, SideFrictionEcs, TireMaterialEcs, MaxBrakeForceEcs>()
            .WithAll<MaxSideFrictionEcs, SetupWheelUnitInstanceEcs>()
            .Build();
        _setups = GetComponentLookup<SetupWheelUnitInstanceEcs>();
        _units = GetComponentLookup<WheelUnitEcs>();
        _materials = GetComponentLookup<TireMaterialEcs>();
        _sideFrictions = GetComponentLookup<MaxSideFrictionEcs>();
        _brakeForces = GetComponentLookup<MaxBrakeForceEcs>();
        RequireForUpdate(_wheels);
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            ref readonly var setup = ref _setups[wheel];
            ref var unit = ref _units[wheel];
            unit.Index = setup.Index;
            unit.Car = setup.Car;
            unit.IsRightSided = setup.IsRightSided;
            unit.IsConnectedToHandbrake = setup.IsConnectedToHandbrake;
            unit.TorqueType = setup.TorqueType;
            unit.Visual = setup.Visual;

            var tire = setup.TireId.ResolveBlob();
            var material = tire.IsCreated ? tire.Value.Material : default;
            unit.TireMaterial = material;
            _materials[wheel].Material = material;

            var materialBlob = material.ResolveBlob();
            var tireSide = materialBlob.IsCreated ? materialBlob.Value.SideFriction : 0f;
            _sideFrictions[wheel].Value = MaxSideFriction(tireSide, setup.CarDesc.Skills, setup.FrictionMul, out var usable);
            if (!usable && setup.Car != _lastReported)
            {
                _lastReported = setup.Car;
                Log.Error("[carbuild] car '" + setup.CarDesc.CarId + "': its base side-friction skill is " + setup.CarDesc.Skills.BaseAverageSideFriction
                    + "; its tires keep their own side friction");
            }

            _brakeForces[wheel].Value = setup.CarDesc.Skills.MaxBrakeForce * setup.BrakeMul;
        }
    }

    /// <summary>
    /// ((<paramref name="tireSideFriction"/> ÷ base skill) × current skill) × <paramref name="frictionMul"/> in single
    /// precision; a ratio of 1 instead, with <paramref name="usable"/> false, when the base is 0 or the result is no number.
    /// </summary>
    public static float MaxSideFriction(float tireSideFriction, in CarSkills skills, float frictionMul, out bool usable)
    {
        var value = tireSideFriction / skills.BaseAverageSideFriction * skills.AverageSideFriction * frictionMul;
        usable = skills.BaseAverageSideFriction != 0 && float.IsFinite(value);
        return usable ? value : tireSideFriction * frictionMul;
    }
}
