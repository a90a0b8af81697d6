/*
 * Checks the Euler-angle, spring-frequency and optional-value helpers of EcsUtils. The round-trip
 * test composes a quaternion from three known angles, splits it with ToEuler and puts the result
 * back into x, y, z with EulerReorderBack. The other tests pin edge cases with hand-worked values.
 */
using System.Numerics;
using Veltrand.Ecs;

namespace Veltrand.Game.Tests.Ecs;

public sealed class EcsUtilsTests
{
    // Axes (first, middle, last) of each rotation order.
    public static TheoryData<int, int, int, int> Orders => new()
    {
        { 0, 0, 1, 2 }, { 1, 0, 2, 1 }, { 2, 1, 0, 2 }, { 3, 1, 2, 0 }, { 4, 2, 0, 1 }, { 5, 2, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Euler_angles_of_every_order_rebuild_the_rotation(int order, int first, int middle, int last)
    {
        var angles = new Vector3(0.3f, -0.7f, 1.1f); // x, y, z
        // The right-hand factor of a quaternion product turns first, so the order reads right to
        // left: order 1 (axes 0, 2, 1) gives Y * Z * X.
        var q = Rotation(last, angles) * Rotation(middle, angles) * Rotation(first, angles);
        var perAxis = EcsUtils.EulerReorderBack(EcsUtils.ToEuler(q, order), order);
        Assert.Equal(angles.X, perAxis.X, 4);
        Assert.Equal(angles.Y, perAxis.Y, 4);
        Assert.Equal(angles.Z, perAxis.Z, 4);
    }

    [Fact]
    public void At_gimbal_lock_the_last_angle_is_zero_and_the_rotation_is_kept()
    {
        // With y at 90 degrees the x and z turns share one axis, so only their combination is
        // determined: z becomes 0 and x carries the whole 0.4.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var euler = EcsUtils.ToEuler(q, 0);
        Assert.Equal(0f, euler.Z);
        Assert.Equal(MathF.PI / 2, euler.Y, 2); // asin is steep at 1: single precision keeps about three digits
        Assert.Equal(0.4f, euler.X, 3);
    }

    [Fact]
    public void An_unknown_order_gives_zeros() => Assert.Equal(Vector3.Zero, EcsUtils.ToEuler(Quaternion.Identity, 6));

    /// <summary>
    /// Frequency is sqrt(spring / mass) / 2π, so 4π² over 1 gives 2π / 2π = 1. With both zero the
    /// quotient would be 0 / 0, yet 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 1200f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(4f * MathF.PI * MathF.PI, 1f, 1f)]
    public void Spring_frequency_is_zero_without_a_spring(float spring, float mass, float hertz) =>
        Assert.Equal(hertz, EcsUtils.CalculateSpringFrequencyFromSpringConstant(spring, mass), 5);

    [Fact]
    public void An_optional_value_falls_back_to_its_default()
    {
        Assert.Equal(2f, EcsUtils.GetValue<float>(null, 2f));
        Assert.Equal(5f, EcsUtils.GetValue<float>(5f, 2f));
    }

    private static Quaternion Rotation(int axis, Vector3 angles) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, angles.X),
        1 => Quaternion.CreateFromAxisAngle(Vector3.UnitY, angles.Y),
        _ => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angles.Z),
    };
}
