using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The default tire model: the slip angle and the previous step's slip ratio, each normalised by its peak, make
/// one combined slip; each curve is read there on its own axis, and the two shares (whose squares add up to 1)
/// split the curve values between side and forward. Coefficients are magnitudes; the impulses give them their
/// direction. Every wheel without <see cref="SimpleCombinedTireSlipEcs"/>, in the air too; a tire material that
/// does not resolve gives zero coefficients.
/// </summary>
[UpdateInGroup(typeof(TireFrictionSystemGroup))]
public sealed class BrushCombinedTireSlipSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<SideFrictionEcs> _sides;
    private ComponentLookup<ForwardFrictionEcs> _forwards;
    private ComponentLookup<SlipAngleEcs> _angles;
    private ComponentLookup<ForwardWheelSlippageEcs> _slips;
    private ComponentLookup<TireMaterialEcs> _materials;
    private ComponentLookup<MaxSideFrictionEcs> _maxSides;

    protected override void OnCreate()
    {
        _wheels = Query()
            .WithAll<SideFrictionEcs, ForwardFrictionEcs, SlipAngleEcs, ForwardWheelSlippageEcs>()
            .WithAll<TireMaterialEcs, MaxSideFrictionEcs>()
            .WithNone<SimpleCombinedTireSlipEcs>()
            .Build();
        _sides = GetComponentLookup<SideFrictionEcs>();
        _forwards = GetComponentLookup<ForwardFrictionEcs>();
        _angles = GetComponentLookup<SlipAngleEcs>();
        _slips = GetComponentLookup<ForwardWheelSlippageEcs>();
        _materials = GetComponentLookup<TireMaterialEcs>();
        _maxSides = GetComponentLookup<MaxSideFrictionEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            ref var side = ref _sides.GetRefUnchecked(wheel).Value;
            ref var forward = ref _forwards.GetRefUnchecked(wheel).Value;
            var material = WheelMath.Resolve(_materials.GetRefUnchecked(wheel).Material);
            if (material is null)
            {
                side = 0;
                forward = 0;
                continue;
            }

            // Precision as the model was tuned: the slip angle side in singles, the slip ratio side in doubles.
            var sAlpha = _angles.GetRefUnchecked(wheel).Value / material.PeakSlipAngle;
            var sKappa = Math.Abs(_slips.GetRefUnchecked(wheel).SlipRatio) / material.PeakSlipRatio;
            var s = Math.Sqrt(((double)sAlpha * sAlpha) + (sKappa * sKappa));
            if (s < (double)CarConstants.Epsilon)
            {
                side = 0;
                forward = 0;
                continue;
            }

            var gAlpha = material.LateralPacejka.Evaluate(MathF.Abs((float)(s * material.PeakSlipAngle)) * CarConstants.Rad2Deg);
            var gKappa = material.ForwardPacejka.Evaluate(Math.Abs(s * material.PeakSlipRatio));
            side = (float)((double)(sAlpha * (gAlpha * _maxSides.GetRefUnchecked(wheel).Value)) / s);
            forward = (float)(sKappa * (gKappa * material.GripFriction) / s);
        }
    }
}
