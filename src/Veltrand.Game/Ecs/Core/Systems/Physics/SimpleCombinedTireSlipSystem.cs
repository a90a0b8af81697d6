/*
 * Turns each wheel's slip angle and slip ratio into a side and a forward friction value, written
 * straight into the wheel's components. OnCreate builds the query and lookups once; OnUpdate reads
 * both tire curves, optionally scales the pair, then applies the side and grip factors. The query
 * requires every component type the loop reads, so the unchecked lookups rely on it: a new lookup
 * needs its type there too.
 */
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The simple tire model, for wheels with <see cref="SimpleCombinedTireSlipEcs"/>: each curve read at its own slip
/// (the slip angle in degrees, the previous step's slip ratio), optionally brought back onto the friction circle
/// together. A tire material that does not resolve gives zero coefficients.
/// </summary>
[UpdateInGroup(typeof(TireFrictionSystemGroup))]
public sealed class SimpleCombinedTireSlipSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<SimpleCombinedTireSlipEcs> _models;
    private ComponentLookup<SlipAngleEcs> _angles;
    private ComponentLookup<ForwardWheelSlippageEcs> _slips;
    private ComponentLookup<TireMaterialEcs> _materials;
    private ComponentLookup<MaxSideFrictionEcs> _maxSides;
    private ComponentLookup<SideFrictionEcs> _sides;
    private ComponentLookup<ForwardFrictionEcs> _forwards;

    protected override void OnCreate()
    {
        _wheels = Query()
            .WithAll<SimpleCombinedTireSlipEcs, SlipAngleEcs, ForwardWheelSlippageEcs, TireMaterialEcs>()
            .WithAll<MaxSideFrictionEcs, SideFrictionEcs, ForwardFrictionEcs>()
            .Build();
        _models = GetComponentLookup<SimpleCombinedTireSlipEcs>();
        _angles = GetComponentLookup<SlipAngleEcs>();
        _slips = GetComponentLookup<ForwardWheelSlippageEcs>();
        _materials = GetComponentLookup<TireMaterialEcs>();
        _maxSides = GetComponentLookup<MaxSideFrictionEcs>();
        _sides = GetComponentLookup<SideFrictionEcs>();
        _forwards = GetComponentLookup<ForwardFrictionEcs>();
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
                // Both outputs persist between steps, so they are cleared here rather than left at
                // the last values.
                side = 0;
                forward = 0;
                continue;
            }

            // The stored angle is in radians while the curve takes degrees. Both inputs lose their
            // sign, so opposite slips give equal results.
            var a = material.LateralPacejka.Evaluate(MathF.Abs(_angles.GetRefUnchecked(wheel).Value) * CarConstants.Rad2Deg);
            var b = material.ForwardPacejka.Evaluate(Math.Abs(_slips.GetRefUnchecked(wheel).SlipRatio));
            if (_models.GetRefUnchecked(wheel).ClampFrictions)
            {
                // Dividing both by the combined length keeps their ratio: 0.9 and 1.2 give m =
                // 1.5, hence 0.6 and 0.8. Pairs within the unit circle stay unchanged.
                var m = Math.Sqrt(((double)a * a) + (b * b));
                if (m > 1)
                {
                    a = (float)(a / m);
                    b /= m;
                }
            }

            // Scaling follows the clamp, so the circle limits the bare curve values, not these
            // products.
            side = a * _maxSides.GetRefUnchecked(wheel).Value;
            forward = (float)(b * material.GripFriction);
        }
    }
}
