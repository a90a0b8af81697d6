/*
 * Each test steps a WheelRig holding one or both tire models and compares the friction
 * coefficients left on a wheel with values worked out by hand. A test gives the wheel a material,
 * sets its slip angle and slip ratio as inputs, runs a fixed step and reads SideFrictionEcs,
 * ForwardFrictionEcs or both. Whether the wheel carries SimpleCombinedTireSlipEcs decides which
 * model handles it. The side coefficient is a lateral curve value times MaxSideFrictionEcs, the
 * forward one a forward curve value times the material's GripFriction. Several tests preset a
 * coefficient to 7, which no curve can give, so that an unwritten value is told apart from a
 * computed one.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>The two tire models: friction coefficients from the slip angle and the slip ratio.</summary>
public sealed class TireModelTests
{
    /// <summary>
    /// Scales the side coefficient. It differs from Grip, so swapping the two scales would change
    /// the expected numbers.
    /// </summary>
    private const float MaxSide = 0.9f;
    private const float Grip = 1.2f;
    /// <summary>
    /// Slip angles reach the models in radians, while the test curves are laid out in degrees: 5°
    /// is about 0.0873 rad.
    /// </summary>
    private const float Peak = TestMaterials.PeakAngleDegrees * CarConstants.Deg2Rad;
    private static readonly float Root2 = MathF.Sqrt(2);

    /// <summary>
    /// The combined slip is s = √((angle / peak angle)² + (ratio / peak ratio)²). Each curve is
    /// read at s times its own peak, and the result is shared out by that axis's part of s. At half
    /// the peak angle s is 0.5, the plateau curve at 2.5° gives 0.5, and the side coefficient is
    /// 0.5 × 0.9 = 0.45.
    /// </summary>
    public static TheoryData<string, float, double, float, float> BrushCases
    {
        get
        {
            // Far beyond both curves: each reads its last sample (1), shared as sα / s and sκ / s.
            var sAlpha = 1f / Peak;
            // With sα ≈ 11.459 and sκ = 3, s is about 11.845. The side coefficient is then about
            // 0.967 × 0.9 = 0.871 and the forward one about 0.253 × 1.2 = 0.304.
            var sKappa = 30 / TestMaterials.PeakSlip;
            var s = (float)Math.Sqrt((sAlpha * sAlpha) + (sKappa * sKappa));
            return new()
            {
                // what, slip angle, slip ratio, side coefficient, forward coefficient
                { "no slip", 0, 0, 0, 0 },
                { "combined slip just below 0.0001", Peak * 0.99e-4f, 0, 0, 0 },
                { "half the peak slip angle: the lateral curve there", Peak / 2, 0, 0.5f * MaxSide, 0 },
                { "the peak slip ratio: the forward curve there", 0, 10, 0, Grip },
                { "a negative slip ratio: the same", 0, -10, 0, Grip },
                { "both at their peaks: each curve at √2 × its peak, over √2", Peak, 10, MaxSide / Root2, Grip / Root2 },
                { "far beyond both curves", 1, 30, sAlpha / s * MaxSide, (float)(sKappa / s) * Grip },
            };
        }
    }

    /// <summary>
    /// The sign of the slip ratio does not reach the result: -10 and +10 both expect a forward
    /// coefficient of +Grip.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrushCases))]
    public void The_brush_model_shares_the_curves_at_one_combined_slip(string what, float slipAngle, double slipRatio, float side, float forward)
    {
        using var rig = new WheelRig(typeof(BrushCombinedTireSlipSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0)), Vector3.Zero, material: rig.Material(TestMaterials.Plateau(Grip)));
        rig.Set(wheel, new MaxSideFrictionEcs { Value = MaxSide });
        rig.Set(wheel, new SlipAngleEcs { Value = slipAngle });
        rig.Set(wheel, new ForwardWheelSlippageEcs { SlipRatio = slipRatio });
        // The 7s must be overwritten even when the expected coefficient is 0, so the no-slip cases
        // prove that the model writes zeros instead of skipping the wheel.
        rig.Set(wheel, new SideFrictionEcs { Value = 7 });
        rig.Set(wheel, new ForwardFrictionEcs { Value = 7 });

        rig.Step(); // in the air: the model takes every wheel

        // The tolerance has to stay below about 8.9e-5, which is what the lateral curve would give
        // for the slip just under 0.0001 (0.99e-4 × 0.9). A looser one could not tell the cut-off
        // from the curve.
        Assert.True(MathF.Abs(side - rig.Get<SideFrictionEcs>(wheel).Value) < 1e-5f, $"{what}: side {rig.Get<SideFrictionEcs>(wheel).Value}");
        Assert.True(MathF.Abs(forward - rig.Get<ForwardFrictionEcs>(wheel).Value) < 1e-5f, $"{what}: forward {rig.Get<ForwardFrictionEcs>(wheel).Value}");
    }

    /// <summary>
    /// The linear material makes a = degrees / 100 and b = |percent| / 20. For 80° and 16 % both
    /// are 0.8, a vector of length 1.131, so the clamp divides each by 1.131 and gives 0.7071. For
    /// 0.75 and 0.5 the length is 0.901, and nothing changes.
    /// </summary>
    public static TheoryData<string, bool, float, double, float, float> SimpleCases => new()
    {
        // what, clamp to the circle, slip angle (rad), slip ratio (%), curve values a (side) and b (forward) expected
        { "0.8 and 0.8 on the circle: 0.7071 each", true, 80 * CarConstants.Deg2Rad, 16, 0.70710677f, 0.70710677f },
        { "0.75 and 0.5 inside it: kept", true, 75 * CarConstants.Deg2Rad, 10, 0.75f, 0.5f },
        { "1 and 0 exactly on it: kept", true, 100 * CarConstants.Deg2Rad, 0, 1, 0 },
        { "0.8 and 0.8 without the circle: kept", false, 80 * CarConstants.Deg2Rad, 16, 0.8f, 0.8f },
        { "slip ratio -12", false, 0, -12, 0, 0.6f },
        { "slip ratio +12: the same", false, 0, 12, 0, 0.6f },
        { "0.5 rad is read at 28.64789°", false, 0.5f, 0, 0.2864789f, 0 },
    };

    [Theory]
    [MemberData(nameof(SimpleCases))]
    public void The_simple_model_reads_each_curve_at_its_own_slip(string what, bool clamp, float slipAngle, double slipRatio, float a, float b)
    {
        using var rig = new WheelRig(typeof(SimpleCombinedTireSlipSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0)), Vector3.Zero, material: rig.Material(TestMaterials.Linear(Grip)));
        // WheelRig.Wheel does not add this component, so the test must, or the simple model would
        // pass the wheel by.
        rig.Manager.AddComponent(wheel, new SimpleCombinedTireSlipEcs { ClampFrictions = clamp });
        rig.Set(wheel, new MaxSideFrictionEcs { Value = MaxSide });
        rig.Set(wheel, new SlipAngleEcs { Value = slipAngle });
        rig.Set(wheel, new ForwardWheelSlippageEcs { SlipRatio = slipRatio });

        rig.Step();

        // The circle applies to the raw curve values, before MaxSide and Grip scale them. Clamping
        // the scaled 0.72 and 0.96 instead would give 0.6 and 0.8, not the expected 0.636 and
        // 0.849.
        Assert.True(MathF.Abs((a * MaxSide) - rig.Get<SideFrictionEcs>(wheel).Value) < 2e-6f, $"{what}: side {rig.Get<SideFrictionEcs>(wheel).Value}");
        Assert.True(MathF.Abs((b * Grip) - rig.Get<ForwardFrictionEcs>(wheel).Value) < 2e-6f, $"{what}: forward {rig.Get<ForwardFrictionEcs>(wheel).Value}");
    }

    /// <summary>
    /// One model runs per case against a brush wheel and a simple wheel on the same car, so the
    /// wheel of the other model must keep its preset 7.
    /// </summary>
    [Theory]
    [InlineData(typeof(BrushCombinedTireSlipSystem))]
    [InlineData(typeof(SimpleCombinedTireSlipSystem))]
    public void Each_model_serves_only_its_own_wheels(Type model)
    {
        using var rig = new WheelRig(model);
        var car = rig.Car(new Vector3(0, 3, 0));
        var material = rig.Material(TestMaterials.Plateau(Grip));
        var brush = rig.Wheel(car, Vector3.Zero, material: material);
        var simple = rig.Wheel(car, Vector3.Zero, material: material);
        // The default component leaves the clamp off, so the simple wheel keeps the full lateral
        // value of 1 although its forward curve is at 1 too.
        rig.Manager.AddComponent(simple, new SimpleCombinedTireSlipEcs());
        foreach (var wheel in new[] { brush, simple })
        {
            rig.Set(wheel, new MaxSideFrictionEcs { Value = MaxSide });
            rig.Set(wheel, new SlipAngleEcs { Value = Peak });
            rig.Set(wheel, new ForwardWheelSlippageEcs { SlipRatio = 10 });
            rig.Set(wheel, new SideFrictionEcs { Value = 7 });
        }

        rig.Step();

        // At both peaks the brush model shares the curves (÷ √2); the simple one reads each at its peak.
        var isBrush = model == typeof(BrushCombinedTireSlipSystem);
        Assert.Equal(isBrush ? MaxSide / Root2 : 7f, rig.Get<SideFrictionEcs>(brush).Value, 5);
        Assert.Equal(isBrush ? 7f : MaxSide, rig.Get<SideFrictionEcs>(simple).Value, 5);
    }

    [Fact]
    public void A_curve_without_samples_gives_a_zero_coefficient()
    {
        using var rig = new WheelRig(typeof(SimpleCombinedTireSlipSystem));
        // Neither curve is assigned, while both peaks and the grip are set. With the slips below
        // not zero, a zero coefficient can come from the missing samples alone.
        var empty = new TireMaterialBlob { GripFriction = Grip, PeakSlipAngle = 0.1f, PeakSlipRatio = 10 };
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0)), Vector3.Zero, material: rig.Material(empty));
        rig.Manager.AddComponent(wheel, new SimpleCombinedTireSlipEcs());
        rig.Set(wheel, new SlipAngleEcs { Value = 0.2f });
        rig.Set(wheel, new ForwardWheelSlippageEcs { SlipRatio = 10 });
        rig.Set(wheel, new SideFrictionEcs { Value = 7 });
        rig.Set(wheel, new ForwardFrictionEcs { Value = 7 });

        rig.Step();

        Assert.Equal(0f, rig.Get<SideFrictionEcs>(wheel).Value);
        Assert.Equal(0f, rig.Get<ForwardFrictionEcs>(wheel).Value);
    }

    /// <summary>
    /// Both models run, and the flag picks which of them meets the unresolved material, so the same
    /// zeros and the same log line are required of each.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tire_material_that_does_not_resolve_gives_zero_coefficients_and_is_logged(bool simple)
    {
        var log = new CapturingLogSink();
        // The log scope opens before the rig exists and, as using declarations end in reverse
        // order, closes after the rig is disposed.
        using var sink = Log.BeginScope(log);
        using var rig = new WheelRig(typeof(BrushCombinedTireSlipSystem), typeof(SimpleCombinedTireSlipSystem));
        // The rig registers its blobs under ids that start with 0x7e57, so this id matches no
        // entry in its data base.
        var missing = new BlobRef<TireMaterialBlob>(new Veltrand.Core.Data.Id128(0xdead, 0, 0, 1), "missing material");
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 3, 0)), Vector3.Zero, material: missing);
        if (simple)
        {
            rig.Manager.AddComponent(wheel, new SimpleCombinedTireSlipEcs());
        }

        rig.Set(wheel, new SlipAngleEcs { Value = 0.2f });
        rig.Set(wheel, new ForwardWheelSlippageEcs { SlipRatio = 10 });
        rig.Set(wheel, new SideFrictionEcs { Value = 7 });
        rig.Set(wheel, new ForwardFrictionEcs { Value = 7 });

        rig.Step();

        Assert.Equal(0f, rig.Get<SideFrictionEcs>(wheel).Value);
        Assert.Equal(0f, rig.Get<ForwardFrictionEcs>(wheel).Value);
        // The message must match exactly, id first and then the name given to the reference. Other
        // log lines may be present.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message == "blob not found: " + missing.Guid + ", missing material");
    }
}
