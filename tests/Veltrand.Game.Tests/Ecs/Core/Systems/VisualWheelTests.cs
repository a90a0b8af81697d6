/*
 * Tests two systems separately, each in its own presentation fixture.
 * UpdateDisplayWheelLocalPositionWithContactSystem sets a wheel unit's display position from its
 * ground contacts, and UpdateVisualWheelTransformSystem copies that position to the visual entity
 * and turns it by side, steering and roll. WheelUnit builds the entity for the first and
 * WheelWithVisual the linked pair for the second, so neither test group depends on the other
 * system's result. Expected values are worked out from the shared Radius and RayLength.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>Where the visual wheels are drawn, how they steer and how they roll.</summary>
public sealed class VisualWheelTests
{
    /// <summary>
    /// With a ray length of 0.8, a wheel without contact hangs at 0.3 − 0.8 = −0.5 from its unit's
    /// origin.
    /// </summary>
    private const float Radius = 0.3f;
    private const float RayLength = 0.8f;

    /// <summary>
    /// The display starts at y 1. Contact at 0.6 gives 0.9, and the ray wins over a spline contact
    /// even when the spline is higher. A contact at −3 cannot pull the wheel below its hanging
    /// place, 0.5, while one at 1.5 lifts it to 1.8. Ease is the share of the way covered in a
    /// frame: 0 stays at 1, and 0.25 gives 1 + 0.25 × (0.9 − 1) = 0.975. A NaN contact counts as
    /// none.
    /// </summary>
    public static TheoryData<string, float, float> Placements() => new()
    {
        // contacts of the wheel unit (its origin at y 1, unturned), ease: expected display y after one frame
        { "none", 1f, 1f + Radius - RayLength },
        { "ray at 0.6", 1f, 0.6f + Radius },
        { "spline at 0.7", 1f, 0.7f + Radius },
        { "ray at 0.6, spline at 0.9", 1f, 0.6f + Radius },
        { "ray at -3", 1f, 1f + Radius - RayLength },
        { "ray at 1.5", 1f, 1.5f + Radius },
        { "ray at 0.6", 0f, 1f },
        { "ray at 0.6", 0.25f, 1f + (0.25f * (0.6f + Radius - 1f)) },
        { "ray not a number", 1f, 1f + Radius - RayLength },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_display_position_rests_one_radius_above_the_chosen_contact(string contacts, float ease, float expectedY)
    {
        using var world = new PresentationFixture(typeof(UpdateDisplayWheelLocalPositionWithContactSystem));
        world.Manager.CreateSingleton(new CarSettingsEcs { ArcadeSuspensionLerp = ease });
        var wheel = WheelUnit(world, LocalTransform.FromPosition(new Vector3(0.8f, 1f, 1.2f)));
        if (contacts.StartsWith("ray", StringComparison.Ordinal))
        {
            // The default arm serves both cases that start with "ray at 0.6", including the one
            // with a spline.
            var y = contacts switch { "ray at -3" => -3f, "ray at 1.5" => 1.5f, "ray not a number" => float.NaN, _ => 0.6f };
            world.Manager.SetComponent(wheel, new RayCastGroundContactEcs { WorldPoint = new Vector3(0.8f, y, 1.2f) });
            // WheelUnit leaves the contacts disabled, so setting the value alone would not make it
            // count.
            world.Manager.SetComponentEnabled<RayCastGroundContactEcs>(wheel, true);
        }

        // Contains rather than StartsWith, so that the combined case sets both contacts.
        if (contacts.Contains("spline", StringComparison.Ordinal))
        {
            world.Manager.SetComponent(wheel, new RoadSplineContactEcs { WorldPoint = new Vector3(0.8f, contacts == "spline at 0.7" ? 0.7f : 0.9f, 1.2f) });
            world.Manager.SetComponentEnabled<RoadSplineContactEcs>(wheel, true);
        }

        world.Frames();

        Assert.Equal(new Vector3(0.8f, expectedY, 1.2f), world.Manager.GetComponent<WheelLocalVisualPositionEcs>(wheel).Value, new Vector3Tolerance(1e-5f));
    }

    [Fact]
    public void A_turned_and_scaled_unit_is_offset_along_its_own_up_axis_times_its_scale()
    {
        using var world = new PresentationFixture(typeof(UpdateDisplayWheelLocalPositionWithContactSystem));
        world.Manager.CreateSingleton(new CarSettingsEcs { ArcadeSuspensionLerp = 1f });
        // A quarter turn about z takes +y to −x. The offset is 2 × −0.5 = −1 along −x, so the
        // wheel is expected at (2, 1, 0).
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var wheel = WheelUnit(world, new LocalTransform { Position = new Vector3(1, 1, 0), Rotation = tilt, Scale = 2f });

        world.Frames();

        // No contact: the hanging offset (radius − ray length), scaled by 2, along the unit's up axis, which points to −x.
        var expected = new Vector3(1, 1, 0) + (Vector3.Transform(Vector3.UnitY, tilt) * 2f * (Radius - RayLength));
        Assert.Equal(expected, world.Manager.GetComponent<WheelLocalVisualPositionEcs>(wheel).Value, new Vector3Tolerance(1e-5f));
    }

    /// <summary>
    /// The ease comes from the CarSettingsEcs singleton, and without it the position must stay
    /// untouched; hence the exact comparison, with no tolerance.
    /// </summary>
    [Fact]
    public void Without_the_car_settings_no_wheel_moves()
    {
        using var world = new PresentationFixture(typeof(UpdateDisplayWheelLocalPositionWithContactSystem));
        var wheel = WheelUnit(world, LocalTransform.FromPosition(new Vector3(0.8f, 1f, 1.2f)));

        world.Frames(3);

        Assert.Equal(new Vector3(0.8f, 1f, 1.2f), world.Manager.GetComponent<WheelLocalVisualPositionEcs>(wheel).Value);
    }

    /// <summary>
    /// The roll changes by spin × 0.02 s, so 10 rad/s gives 0.2, negated on the right side.
    /// Wrapping keeps the sign: τ − 0.1 + 0.2 becomes 0.1, and −τ + 0.1 − 0.2 becomes −0.1. The
    /// steering angles of ±1 rad lie beyond the π/4 limit (about 0.785) and so exercise the clamp.
    /// </summary>
    public static TheoryData<string, bool, float?, float, float, float> Poses() => new()
    {
        // case, right side, steering angle (none: not steerable), spin (rad/s), roll before, expected roll
        { "left rolls forward", false, null, 10f, 0f, 0.2f },
        { "right rolls the other way", true, null, 10f, 0f, -0.2f },
        { "standing keeps its angle", false, 0.3f, 0f, 1.5f, 1.5f },
        { "wraps within a turn", false, null, 10f, MathF.Tau - 0.1f, 0.1f },
        { "wraps backwards too", true, null, 10f, -MathF.Tau + 0.1f, -0.1f },
        { "steering shown within 45 degrees", false, 1f, 0f, 0f, 0f },
        { "and to the left", false, -1f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_visual_is_posed_base_then_steering_then_roll(string name, bool right, float? steering, float spin, float rollBefore, float rollAfter)
    {
        using var world = new PresentationFixture(typeof(UpdateVisualWheelTransformSystem));
        var (wheel, visual) = WheelWithVisual(world, right, steering, spin, rollBefore);

        // The expected rolls in Poses hold only for this step length.
        world.World.Update(0.02);

        var roll = world.Manager.GetComponent<WheelVisualEcs>(visual).RotationAngle;
        Assert.Equal(rollAfter, roll, 4);
        var shownSteer = Math.Clamp(steering ?? 0f, -MathF.PI / 4, MathF.PI / 4);
        // In System.Numerics the right-hand factor of a quaternion product is applied first: the
        // wheel rolls about its own axle, is then steered, and is turned to its side last. Another
        // order would tilt the roll axis.
        var expected = (right ? UpdateVisualWheelTransformSystem.RightSideBase : Quaternion.Identity)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, shownSteer) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, roll);
        var local = world.Manager.GetComponent<LocalTransform>(visual);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, local.Rotation)) > 0.99999f, $"{name}: {local.Rotation} is not {expected}");
        Assert.Equal(world.Manager.GetComponent<WheelLocalVisualPositionEcs>(wheel).Value, local.Position);
        // The scale that WheelWithVisual gave the visual must survive the new pose.
        Assert.Equal(1.5f, local.Scale);
    }

    [Fact]
    public void A_wheel_that_does_not_steer_never_yaws_and_the_angle_never_leaves_one_turn()
    {
        using var world = new PresentationFixture(typeof(UpdateVisualWheelTransformSystem));
        var (_, visual) = WheelWithVisual(world, right: false, steering: null, spin: 57f, rollBefore: 0f);

        // Each step adds 57 / 30 = 1.9 rad, so 2000 steps make about 605 turns, enough to wrap
        // many times at uneven angles.
        for (var i = 0; i < 2000; i++)
        {
            world.World.Update(1 / 30.0);
            var angle = world.Manager.GetComponent<WheelVisualEcs>(visual).RotationAngle;
            Assert.InRange(angle, -MathF.Tau, MathF.Tau);
        }

        // The x axis is the axle, which rolling leaves in place; any shift of it would be yaw.
        var forward = Vector3.Transform(Vector3.UnitX, world.Manager.GetComponent<LocalTransform>(visual).Rotation);
        Assert.Equal(Vector3.UnitX, forward, new Vector3Tolerance(1e-4f));
    }

    /// <summary>
    /// A wheel unit without a parent: its world matrix equals its local one, its display position
    /// starts at its origin, and both contacts are present but disabled, so it hangs until a test
    /// enables one.
    /// </summary>
    private static Entity WheelUnit(PresentationFixture world, LocalTransform local)
    {
        var m = world.Manager;
        var wheel = m.CreateEntity();
        m.AddComponent(wheel, local);
        m.AddComponent(wheel, new LocalToWorld(local.ToMatrix()));
        m.AddComponent(wheel, new WheelLocalVisualPositionEcs { Value = local.Position });
        m.AddComponent(wheel, new RadiusEcs { Value = Radius });
        m.AddComponent(wheel, new GroundRaycastEcs { RayLength = RayLength });
        m.AddComponent(wheel, new RayCastGroundContactEcs());
        m.AddComponent(wheel, new RoadSplineContactEcs());
        m.SetComponentEnabled<RayCastGroundContactEcs>(wheel, false);
        m.SetComponentEnabled<RoadSplineContactEcs>(wheel, false);
        return wheel;
    }

    /// <summary>
    /// The wheel points to its visual through WheelUnitEcs. Its display position differs from the
    /// visual's zero start, so a missed copy is noticed.
    /// </summary>
    private static (Entity Wheel, Entity Visual) WheelWithVisual(PresentationFixture world, bool right, float? steering, float spin, float rollBefore)
    {
        var m = world.Manager;
        var visual = m.CreateEntity();
        m.AddComponent(visual, new LocalTransform { Position = Vector3.Zero, Rotation = Quaternion.Identity, Scale = 1.5f });
        m.AddComponent(visual, new WheelVisualEcs { RotationAngle = rollBefore });
        var wheel = m.CreateEntity();
        m.AddComponent(wheel, new WheelUnitEcs { Visual = visual, IsRightSided = right });
        m.AddComponent(wheel, new AngularSpeedEcs { Value = spin });
        m.AddComponent(wheel, new WheelLocalVisualPositionEcs { Value = new Vector3(0.7f, 0.2f, 1.1f) });
        // Null means the component is absent, not an angle of zero, which covers wheels that
        // cannot steer.
        if (steering is { } angle)
        {
            m.AddComponent(wheel, new SteeringAngleEcs { Value = angle });
        }

        return (wheel, visual);
    }

    /// <summary>
    /// Compares by distance, so the tolerance bounds the whole offset rather than each axis.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
