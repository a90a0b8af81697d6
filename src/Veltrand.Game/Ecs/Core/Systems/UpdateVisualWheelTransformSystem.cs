using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Every unpaused frame, poses each wheel's visual (its rim; the tire follows as its child) in the car body's space:
/// at the eased position, turned by the steering angle (shown within ±45°) and rolled by the wheel's spin over the
/// frame. Rotation = base × yaw(steer) × pitch(roll); a right-side visual is turned half round and rolls the other
/// way, so both sides roll forward together. The roll angle wraps within one turn. Writes the visuals directly.
/// </summary>
[UpdateInGroup(typeof(CarPresentationSystemGroup))]
[UpdateAfter(typeof(UpdateDisplayWheelLocalPositionWithContactSystem))]
public sealed class UpdateVisualWheelTransformSystem : SystemBase
{
    /// <summary>The largest steering angle shown, radians.</summary>
    public const float MaxShownSteering = MathF.PI / 4f;

    /// <summary>A half turn about the up axis, as the single-precision quaternion of 180°.</summary>
    public static readonly Quaternion RightSideBase = new(0f, 1f, 0f, -4.371139e-08f);

    private EntityQuery _wheels = null!;
    private ComponentLookup<WheelUnitEcs> _units;
    private ComponentLookup<AngularSpeedEcs> _spins;
    private ComponentLookup<WheelLocalVisualPositionEcs> _display;
    private ComponentLookup<SteeringAngleEcs> _steering;
    private ComponentLookup<LocalTransform> _locals;
    private ComponentLookup<WheelVisualEcs> _visuals;

    protected override void OnCreate()
    {
        _wheels = Query().WithAll<WheelUnitEcs, AngularSpeedEcs, WheelLocalVisualPositionEcs>().Build();
        _units = GetComponentLookup<WheelUnitEcs>();
        _spins = GetComponentLookup<AngularSpeedEcs>();
        _display = GetComponentLookup<WheelLocalVisualPositionEcs>();
        _steering = GetComponentLookup<SteeringAngleEcs>();
        _locals = GetComponentLookup<LocalTransform>();
        _visuals = GetComponentLookup<WheelVisualEcs>();
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        foreach (var wheel in _wheels)
        {
            ref readonly var unit = ref _units.GetRefUnchecked(wheel);
            var visual = unit.Visual;
            if (!_locals.HasComponent(visual) || !_visuals.HasComponent(visual))
            {
                continue;
            }

            var rotation = unit.IsRightSided ? RightSideBase : Quaternion.Identity;
            var sign = unit.IsRightSided ? -1f : 1f;
            ref var roll = ref _visuals.GetRefUnchecked(visual).RotationAngle;
            roll = (roll + (sign * dt * _spins.GetRefUnchecked(wheel).Value)) % MathF.Tau;

            var steer = Math.Clamp(_steering.TryGet(wheel, out var steering) ? steering.Value : 0f, -MaxShownSteering, MaxShownSteering);
            if (steer != 0f)
            {
                rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer);
            }

            rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, roll);
            ref var local = ref _locals.GetRefUnchecked(visual);
            local.Position = _display.GetRefUnchecked(wheel).Value;
            local.Rotation = rotation;
        }
    }
}
