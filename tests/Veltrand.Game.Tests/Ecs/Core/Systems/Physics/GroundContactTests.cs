/*
 * Follows a wheel's ground contact from its two sources to its users, in WheelRig worlds that run
 * one or two of the systems at a time. The ray and the road plane each write a contact of their
 * own, SelectContactSystem merges them into one, and from that the ground tag and the car's up
 * vector are worked out. Contacts are switched on and off while their data stay, so the enabled
 * flag matters as much as the values. Input that an absent system would give is written by hand.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Game.Tests.Ecs.Roads;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>The wheel's ground contact: the physics ray, the road plane, the choice between them, standing on the ground, the car's up vector.</summary>
public sealed class GroundContactTests
{
    // Wheel centre 2 m up (the car at 2.3, the wheel 0.3 below it); ray from 1 + 0.25 above the centre to one radius below.
    private const float CarHeight = 2.3f;
    private const float WheelHeight = 2f;
    private const float Radius = 0.35f;
    /// <summary>
    /// The ray thus runs from y 3.25 down to 2 - 0.35 = 1.65, a length of 1.6. This holds just for
    /// a car at CarHeight with the wheel mounted 0.3 below it.
    /// </summary>
    private const float RayStart = WheelHeight + 1.25f;

    [Theory]
    [InlineData(WheelHeight - Radius, true)] // ground at the ray's very end: hit
    [InlineData(WheelHeight - 0.1f, true)]
    [InlineData(WheelHeight - Radius - 0.01f, false)] // beyond its end
    public void The_ray_finds_flat_ground_within_its_length(float groundTop, bool expected)
    {
        using var rig = new WheelRig(typeof(RayCastGroundSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, CarHeight, 0)), new Vector3(0, -0.3f, 0), Radius);
        rig.Ground(groundTop);

        rig.Step();

        Assert.Equal(expected, rig.IsEnabled<RayCastGroundContactEcs>(wheel));
        if (expected)
        {
            var contact = rig.Get<RayCastGroundContactEcs>(wheel);
            Assert.Equal(groundTop, contact.WorldPoint.Y, 4);
            Assert.Equal(Vector3.UnitY, contact.WorldNormal.V);
        }
    }

    [Theory]
    [InlineData(0.7f, false)] // this tilt gives a hit normal of exactly 0.7f: not ground
    [InlineData(0.7001f, true)]
    public void Only_a_hit_whose_normal_points_up_more_than_0_7_is_ground(float normalY, bool expected)
    {
        using var rig = new WheelRig(typeof(RayCastGroundSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, CarHeight, 0)), new Vector3(0, -0.3f, 0), Radius);
        // A slab turned about X has a normal whose Y is the cosine of the angle, so the arc cosine
        // gives the tilt: 0.7 needs about 45.6°. The first row rests on how this rounds.
        rig.Ground(WheelHeight - 0.2f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Acos(normalY)));

        rig.Step();

        Assert.Equal(expected, rig.IsEnabled<RayCastGroundContactEcs>(wheel));
    }

    [Fact]
    public void The_ray_runs_at_the_outer_edge_of_the_tire_and_ignores_the_cars_own_body()
    {
        using var rig = new WheelRig(typeof(RayCastGroundSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, CarHeight, 0)), new Vector3(0.8f, -0.3f, 0), Radius);
        var ray = rig.Get<GroundRaycastEcs>(wheel);
        rig.Set(wheel, ray with { RayRightOffset = 0.125f });
        rig.Ground(WheelHeight - 0.2f);

        rig.Step();

        var point = rig.Get<RayCastGroundContactEcs>(wheel).WorldPoint;
        Assert.Equal(new Vector3(0.925f, WheelHeight - 0.2f, 0), point, new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// The wheel sits on the car's centre line, so the lane shift alone is its place across the
    /// road: the limits are -5 - 1 = -6 and 4 + 1 = 5.
    /// </summary>
    public static TheoryData<float, bool> LaneShifts => new()
    {
        { -6f, true }, // exactly 1 m beyond the left edge (extent 5) still counts
        { -6.01f, false },
        { 5f, true }, // exactly 1 m beyond the right edge (extent 4)
        { 5.01f, false },
        { 0f, true },
    };

    [Theory]
    [MemberData(nameof(LaneShifts))]
    public void The_road_plane_applies_up_to_1_m_beyond_either_road_edge(float laneShift, bool expected)
    {
        using var rig = RoadRig(roadHeight: WheelHeight - 0.2f, out var car, out var wheel);
        rig.Set(car, Bound() with { LaneShift = laneShift });

        rig.Step();

        Assert.Equal(expected, rig.IsEnabled<RoadSplineContactEcs>(wheel));
    }

    /// <summary>
    /// The ray is 1.25 + 0.35 = 1.6 long, so the limit is 1.62 below its start; the rows stay 0.001
    /// to either side, clear of rounding. A plane exactly at the start does not count.
    /// </summary>
    [Theory]
    [InlineData(1.25f + Radius + 0.019f, true)] // within 0.02 m beyond the ray's end
    [InlineData(1.25f + Radius + 0.021f, false)]
    [InlineData(0f, false)] // the plane at the ray's start
    [InlineData(-0.5f, false)] // above it
    public void The_road_plane_counts_from_the_rays_start_to_0_02_m_beyond_its_end(float belowStart, bool expected)
    {
        using var rig = RoadRig(roadHeight: RayStart - belowStart, out _, out var wheel);

        rig.Step();

        Assert.Equal(expected, rig.IsEnabled<RoadSplineContactEcs>(wheel));
    }

    [Fact]
    public void The_road_contact_lies_on_the_level_plane_with_the_cars_road_normal()
    {
        using var rig = RoadRig(roadHeight: WheelHeight - 0.2f, out var car, out var wheel);
        // A banked normal over a level plane: the contact must take over the normal but not tilt
        // the plane by it, so the height stays 1.8.
        var banked = MathUtils.NormVec3.Normalized(new Vector3(0.3f, 1, 0));
        rig.Set(car, Bound() with { Normal = banked });

        rig.Step();

        var contact = rig.Get<RoadSplineContactEcs>(wheel);
        Assert.Equal(new Vector3(0, WheelHeight - 0.2f, 3), contact.WorldPoint, new Vector3Comparer(1e-4f));
        Assert.Equal(banked, contact.WorldNormal);
    }

    [Fact]
    public void A_car_without_a_road_binding_gets_no_road_contact_and_the_stale_one_goes_off()
    {
        using var rig = RoadRig(roadHeight: WheelHeight - 0.2f, out var car, out var wheel);
        // This step switches the contact on; without it, finding it off at the end would prove
        // nothing.
        rig.Step();
        Assert.True(rig.IsEnabled<RoadSplineContactEcs>(wheel));

        rig.Manager.RemoveComponent<RoadBoundEcs>(car);
        rig.Step();

        Assert.False(rig.IsEnabled<RoadSplineContactEcs>(wheel));
    }

    /// <summary>
    /// With both contacts the road's height is held between hit - 0.5 and hit + 0.15: for a hit at
    /// 1 that is 0.5 to 1.15, so 1.3 becomes 1.15, 0.4 becomes 0.5 and 1.1 stays. Without a hit
    /// there is no band, and the road's 3 is taken as it is.
    /// </summary>
    public static TheoryData<string, float?, float?, float, bool, bool> Choices => new()
    {
        // what, road contact height, ray hit height, chosen height, clamped, from the road
        { "road 0.3 above the hit: hit + 0.15", 1.3f, 1f, 1.15f, true, true },
        { "road 0.6 below the hit: hit - 0.5", 0.4f, 1f, 0.5f, true, true },
        { "road inside the band", 1.1f, 1f, 1.1f, false, true },
        { "road alone", 3f, null, 3f, false, true },
        { "ray alone", null, 1f, 1f, false, false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_road_contact_wins_clamped_to_the_band_around_the_ray_hit(string what, float? road, float? ray, float height, bool clamped, bool fromRoad)
    {
        using var rig = new WheelRig(typeof(SelectContactSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, CarHeight, 0)), new Vector3(0, -0.3f, 0), Radius);
        // Points and normals differ between the two sources, so the result shows which one it came
        // from; clamping moves just the height, not X, Z or the normal.
        var roadNormal = MathUtils.NormVec3.Normalized(new Vector3(0, 1, 0.2f));
        var rayNormal = MathUtils.NormVec3.Normalized(new Vector3(0.2f, 1, 0));
        if (road is { } r)
        {
            rig.Set(wheel, new RoadSplineContactEcs { WorldPoint = new Vector3(1, r, 2), WorldNormal = roadNormal });
            rig.Manager.SetComponentEnabled<RoadSplineContactEcs>(wheel, true);
        }

        if (ray is { } h)
        {
            rig.Set(wheel, new RayCastGroundContactEcs { WorldPoint = new Vector3(5, h, 6), WorldNormal = rayNormal });
            rig.Manager.SetComponentEnabled<RayCastGroundContactEcs>(wheel, true);
        }

        rig.Step();

        var contact = rig.Get<GroundContactEcs>(wheel);
        Assert.True(rig.IsEnabled<GroundContactEcs>(wheel), what);
        Assert.Equal(height, contact.WorldPoint.Y, 5);
        Assert.Equal(fromRoad ? new Vector2(1, 2) : new Vector2(5, 6), new Vector2(contact.WorldPoint.X, contact.WorldPoint.Z));
        Assert.Equal(fromRoad ? roadNormal : rayNormal, contact.WorldNormal);
        Assert.Equal(clamped, contact.Clamped);
        Assert.Equal(fromRoad, contact.Road);
    }

    [Fact]
    public void Without_either_contact_the_wheel_leaves_the_ground_and_keeps_its_old_contact_data()
    {
        // Both flags are expected to be off after one step, so the choice has to be made before
        // the ground check runs in that step.
        using var rig = new WheelRig(typeof(SelectContactSystem), typeof(CheckOnGroundSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, CarHeight, 0)), new Vector3(0, -0.3f, 0), Radius);
        rig.Touch(wheel, new Vector3(0, WheelHeight - 0.2f, 0));
        var old = rig.Get<GroundContactEcs>(wheel);

        rig.Step();

        Assert.False(rig.IsEnabled<GroundContactEcs>(wheel));
        Assert.False(rig.IsEnabled<IsOnGroundTagEcs>(wheel));
        // The old point stays readable after the contact goes off, so code that uses a contact has
        // to look at the flag first.
        Assert.Equal(old.WorldPoint, rig.Get<GroundContactEcs>(wheel).WorldPoint);
    }

    [Theory]
    [InlineData(0f, false)] // exactly MaxHeight (one radius) below the centre: not standing
    [InlineData(1e-6f, true)] // a hair above
    [InlineData(0.2f, true)]
    public void A_wheel_stands_on_the_ground_while_its_contact_lies_above_one_radius_below_its_centre(float aboveLimit, bool expected)
    {
        using var rig = new WheelRig(typeof(CheckOnGroundSystem));
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 2.5f, 0)), new Vector3(0, -0.5f, 0), radius: 0.5f);
        // The centre is at 2.5 - 0.5 = 2, so the limit lies at 1.5. The sideways offset must not
        // count: with it the point is over 0.6 from the centre in the second row, more than the
        // radius, and the wheel still stands.
        rig.Touch(wheel, new Vector3(0.3f, 1.5f + aboveLimit, -0.2f));
        // Starts from the opposite state, so the system has to change the tag to pass.
        rig.Manager.SetComponentEnabled<IsOnGroundTagEcs>(wheel, !expected);

        rig.Step();

        Assert.Equal(expected, rig.IsEnabled<IsOnGroundTagEcs>(wheel));
    }

    [Fact]
    public void The_on_ground_height_is_measured_along_the_wheels_own_up_axis()
    {
        using var rig = new WheelRig(typeof(CheckOnGroundSystem));
        var tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var wheel = rig.Wheel(rig.Car(new Vector3(0, 2.5f, 0), tilted), Vector3.Zero, radius: 0.5f);
        var centre = new Vector3(0, 2.5f, 0);

        // 0.45 m below the centre along the tilted up axis stands; 0.45 m straight down does not reach that far along it.
        rig.Touch(wheel, centre - (Vector3.Transform(Vector3.UnitY, tilted) * 0.45f));
        rig.Step();
        Assert.True(rig.IsEnabled<IsOnGroundTagEcs>(wheel));

        // 0.55 along the tilted axis is a drop of just 0.55 × cos 0.5 ≈ 0.48, so a height measured
        // straight down would still pass for standing; along the axis it is beyond the radius.
        rig.Touch(wheel, centre - (Vector3.Transform(Vector3.UnitY, tilted) * 0.55f));
        rig.Step();
        Assert.False(rig.IsEnabled<IsOnGroundTagEcs>(wheel));
    }

    /// <summary>
    /// The mean is normalised, so the sum serves as well: (0.6, 0.8, 0) + (0, 0.8, 0.6) = (0.6,
    /// 1.6, 0.6). With no wheel in contact the result is straight up.
    /// </summary>
    public static TheoryData<Vector3[], Vector3> UpVectors => new()
    {
        { [], Vector3.UnitY },
        { [new Vector3(0.6f, 0.8f, 0)], new Vector3(0.6f, 0.8f, 0) },
        { [new Vector3(0.6f, 0.8f, 0), new Vector3(0, 0.8f, 0.6f)], Vector3.Normalize(new Vector3(0.6f, 1.6f, 0.6f)) },
    };

    [Theory]
    [MemberData(nameof(UpVectors))]
    public void The_cars_up_vector_is_the_mean_normal_of_the_wheels_in_contact(Vector3[] normals, Vector3 expected)
    {
        using var rig = new WheelRig(typeof(CarUpVectorSystem));
        var car = rig.Car(new Vector3(0, CarHeight, 0));
        // A skewed start value shows that the empty case is written as straight up, not left as it
        // was.
        rig.Set(car, new CarWheelsUpVectorEcs { Value = MathUtils.NormVec3.Normalized(new Vector3(1, 1, 1)) });
        for (var i = 0; i < 4; i++)
        {
            var wheel = rig.Wheel(car, new Vector3(i, -0.3f, 0));
            if (i < normals.Length)
            {
                rig.Touch(wheel, Vector3.Zero, normals[i]);
            }
            else
            {
                // A disabled contact's stale normal does not count.
                rig.Set(wheel, new GroundContactEcs { WorldNormal = MathUtils.NormVec3.CreateFromNorm(-Vector3.UnitX) });
            }
        }

        rig.Step();

        Assert.Equal(expected, rig.Get<CarWheelsUpVectorEcs>(car).Value.V, new Vector3Comparer(1e-6f));
    }

    /// <summary>
    /// Builds a level straight road at the given height, with a car bound to it at z 3 and one
    /// wheel at WheelHeight. The caller owns the returned rig and has to dispose it.
    /// </summary>
    private static WheelRig RoadRig(float roadHeight, out Entity car, out Entity wheel)
    {
        var rig = new WheelRig(typeof(RoadSplineContactSystem));
        var road = CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Straight(new Vector3(0, roadHeight, -50), 2, 100f), 20f, 14f, 2f, 60f);
        rig.Manager.CreateSingleton(new RoadEcs { RoadBlob = BlobStore.Wrap(road) });
        car = rig.Car(new Vector3(0, CarHeight, 3));
        rig.Manager.AddComponent(car, Bound());
        wheel = rig.Wheel(car, new Vector3(0, -0.3f, 0), Radius);
        return rig;
    }

    /// <summary>
    /// The two extents differ, so mixing up left and right would show in the lane shift rows.
    /// </summary>
    private static RoadBoundEcs Bound() =>
        new() { LeftExtent = 5, RightExtent = 4, Normal = MathUtils.NormVec3.CreateFromNorm(Vector3.UnitY) };
}
