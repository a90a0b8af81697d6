/*
 * Drives one soft-bodied car at walls, ramps and another car and checks two results of a single
 * step. One is the car's velocity after the car physics, which the callback set in the constructor
 * copies into _velocity. The other is the impact list held by the CarImpactSystem singleton. A
 * test places its obstacles, calls Drive, steps the rig and then reads both. Distances are laid
 * out from the car's front, so a gap is the free space between the front and the near face of a
 * wall.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>
/// Soft impacts: a car sweeping toward scenery loses its closing speed before the contact, and close obstacles
/// are recorded for the presentation. The car is the rig's 4.2 m long body at the origin: its front is at z 2.1.
/// </summary>
public sealed class SoftImpactTests : IDisposable
{
    private const float Front = 2.1f;
    /// <summary>
    /// Must equal the mass of the rig's car, because the expected impulses are worked out from it.
    /// </summary>
    private const float Mass = 800;

    private readonly WheelRig _rig = new(typeof(SoftImpactSystem), typeof(CarImpactSystem));
    private readonly Entity _car;
    private Vector3 _velocity;

    public SoftImpactTests()
    {
        _car = _rig.Car(Vector3.Zero);
        _rig.Manager.AddComponent<SoftBodyTagEcs>(_car);
        _rig.AfterCarPhysics = physics => _velocity = physics.GetLinearVelocity(physics.GetBodyIndex(_car));
    }

    public void Dispose() => _rig.Dispose();

    private List<CarImpactSystem.ImpactInfo> Impacts => _rig.Manager.GetSingleton<CarImpactSystem.CarImpactSystemEcs>().Impacts;

    /// <summary>
    /// The speed taken is the closing speed divided by the gap squared, and never more than all of
    /// it. At 1.5 m that is 20 / 2.25 = 8.89, leaving 11.11; at 0.5 m it would be 80, so the car is
    /// left with 0. Slowing reaches further than recording: at 4 m the car still loses 1.25 m/s,
    /// but no impact is listed.
    /// </summary>
    public static TheoryData<float, float, bool> HeadOn => new()
    {
        // gap to a wall across the way at 20 m/s, speed left toward it, recorded
        { 0.5f, 0, true },
        { 1.5f, 20 - (20 / (1.5f * 1.5f)), true },
        { 4, 20 - (20 / 16f), false },
        { 6.3f, 20 - (20 / (6.3f * 6.3f)), false }, // the sweep reaches 20 · (0.3 + 1/60) = 6.33 m
        { 6.4f, 20, false },
    };

    [Theory]
    [MemberData(nameof(HeadOn))]
    public void A_wall_ahead_takes_the_closing_speed_by_the_square_of_its_closeness_and_close_ones_are_recorded(float gap, float left, bool recorded)
    {
        // The wall is 1 m thick, so adding 0.5 to its centre puts the near face exactly gap metres
        // from the car's front.
        var wall = Wall(new Vector3(0, 0, Front + gap + 0.5f));
        Drive(new Vector3(0, 0, 20));

        _rig.Step();

        Assert.Equal(left, _velocity.Z, 3);
        if (!recorded)
        {
            Assert.Empty(Impacts);
            return;
        }

        var impact = Assert.Single(Impacts);
        Assert.Equal((_car, wall, true, false), (impact.EntityA, impact.EntityB, impact.AIsCar, impact.BIsCar));
        Assert.Equal(Mass * (20 - left), impact.EstimatedImpulse, 1);
        // The normal points from the wall back toward the car.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, impact.Normal) < 1e-3f);

        // Half-way between the car's front and the wall.
        Assert.Equal(Front + (gap / 2), impact.Position.Z, 2);
    }

    [Fact]
    public void Floors_ramps_and_other_cars_never_count_as_obstacles()
    {
        // A ramp inclined 30°: its normal's up is 0.87, above the floor limit of 0.8.
        Wall(new Vector3(0, -0.5f, Front + 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -30 * MathF.PI / 180), new Vector3(10, 1, 6));
        // The other car is 4.2 m long as well, so its rear is 1 m ahead. Counted as an obstacle,
        // it would take the whole 20 m/s.
        var other = _rig.Car(new Vector3(0, 0, Front + 3.1f));
        _rig.Manager.AddComponent<SoftBodyTagEcs>(other);
        Drive(new Vector3(0, 0, 20));

        _rig.Step();

        Assert.Equal(20f, _velocity.Z, 4);
        Assert.Empty(Impacts);
    }

    [Fact]
    public void A_car_sliding_along_a_wall_it_touches_records_an_impact_of_0()
    {
        // A wall along the car's right side, touching it; the car moves straight along it.
        var wall = Wall(new Vector3(0.9f + 0.495f, 0, 0), size: new Vector3(1, 3, 30));
        Drive(new Vector3(0, 0, 20));

        _rig.Step();

        // None of the velocity points toward the wall, so nothing is taken off and the estimated
        // impulse is 0, yet the contact is still listed.
        Assert.Equal(new Vector3(0, 0, 20), _velocity);
        var impact = Assert.Single(Impacts);
        Assert.Equal(wall, impact.EntityB);
        Assert.Equal(0f, impact.EstimatedImpulse);
    }

    [Fact]
    public void A_car_below_1_m_s_is_never_treated()
    {
        // At a gap of 0.1 m a treated car would lose all its speed, so the unchanged 0.9 comes
        // from the speed limit and not from the distance.
        Wall(new Vector3(0, 0, Front + 0.1f + 0.5f));
        Drive(new Vector3(0, 0, 0.9f));

        _rig.Step();

        Assert.Equal(0.9f, _velocity.Z, 5);
        Assert.Empty(Impacts);
    }

    [Fact]
    public void Of_two_obstacles_at_the_same_distance_the_first_the_sweep_returns_is_taken()
    {
        var left = Wall(new Vector3(-1, 0, Front + 1.5f + 0.5f), size: new Vector3(2, 3, 1));
        var right = Wall(new Vector3(1, 0, Front + 1.5f + 0.5f), size: new Vector3(2, 3, 1));
        var returned = new List<RaycastHit>();
        // Replaces the constructor's callback, so _velocity is not updated in this test. It
        // repeats the sweep to learn the order of the hits, with a fixed 20 m/s because the car
        // has already been slowed by then.
        _rig.AfterCarPhysics = physics =>
        {
            var body = physics.GetBodyIndex(_car);
            physics.CastBodyCollider(body, Vector3.Zero, new Vector3(0, 0, 20 * (0.3f + (1 / 60f))), Quaternion.Identity, returned);
        };
        Drive(new Vector3(0, 0, 20));

        _rig.Step();

        // The order of hits is up to the sweep, so they are sorted by entity index before
        // comparing; left was created first and has the lower one.
        Assert.Equal([left, right], returned.Select(h => h.Entity).Order(EntityOrder.Instance));
        // Exact equality is meant here: without a true tie, the last check would only show that
        // the nearer wall wins.
        Assert.Equal(returned[0].Fraction, returned[1].Fraction);
        Assert.Equal(returned[0].Entity, Assert.Single(Impacts).EntityB);
    }

    private void Drive(Vector3 velocity) => _rig.Set(_car, new PhysicsVelocity { Linear = velocity });

    /// <summary>
    /// By default the wall is 10 m wide, 3 m high and 1 m thick, standing across the car's way.
    /// Ramps made here share the ground layer with walls, so only the slope of the surface sets
    /// them apart.
    /// </summary>
    private Entity Wall(Vector3 centre, Quaternion? rotation = null, Vector3? size = null) =>
        PhysicsEntities.CreateStatic(_rig.Manager, Collider.Box(size ?? new Vector3(10, 3, 1), new CollisionFilter(WheelRig.GroundLayer, uint.MaxValue)), centre, rotation);

    private sealed class EntityOrder : IComparer<Entity>
    {
        public static readonly EntityOrder Instance = new();

        public int Compare(Entity x, Entity y) => x.Index.CompareTo(y.Index);
    }
}
