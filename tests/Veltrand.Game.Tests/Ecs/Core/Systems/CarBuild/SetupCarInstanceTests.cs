/*
 * Builds one car per test case in a small simulation world and reads the finished car's components
 * back. A test first shapes the shared _data with UseCar and SetSkill, then calls World(), which
 * takes the blobs and settings at that moment, and then Build with a record and a description.
 * Data that belongs in the blobs therefore has to be set before World(). The results mix blob
 * values, skills read from the record at the build and skills frozen earlier in the description.
 */
using System.Numerics;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Ecs.Roads;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.MonoAuthoring;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarBuild;

/// <summary>A new car's race values: bot or player, engine, skill factors, front axle, body mass, nitro, spoiler, camera rig.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class SetupCarInstanceTests
{
    private readonly CarTestData _data = new();

    /// <summary>
    /// The description's profile wins over the blob's, so bold on careful gives bold. With neither,
    /// the car gets the player and input focus tags and no bot components; the paired asserts on
    /// player and !player check that the two sets exclude each other.
    /// </summary>
    [Theory]
    [InlineData("none", "none", "player")]
    [InlineData("none", "careful", "careful")]
    [InlineData("bold", "careful", "bold")]
    [InlineData("bold", "none", "bold")]
    public void A_car_drives_with_its_descriptions_bot_profile_else_its_blobs_and_with_none_it_is_the_players(string descBot, string carBot, string expected)
    {
        _data.UseCar(bot: Bot(carBot));
        using var world = World();

        var car = world.Build(_data.Record(), _data.Desc(bot: Bot(descBot)));

        var m = world.Manager;
        var player = expected == "player";
        Assert.Equal(player, m.HasComponent<PlayerTagEcs>(car));
        Assert.Equal(player, m.HasComponent<InputFocusTagEcs>(car));
        Assert.Equal(!player, m.HasComponent<CarBotEcs>(car));
        Assert.Equal(!player, m.HasComponent<AiMoveTargetEcs>(car));
        if (!player)
        {
            Assert.Equal(Bot(expected).Guid, m.GetComponent<CarBotEcs>(car).BotData.Guid);
            Assert.False(m.IsComponentEnabled<AiMoveTargetEcs>(car));
        }
    }

    [Fact]
    public void The_car_gets_its_blob_its_frozen_skills_its_engine_and_the_factors_its_record_has_at_build_time()
    {
        _data.UseCar();
        // A decoy: had the set-up used the skill as it was when the description was made, the
        // factor asserted below would be 0.10 instead of 0.35.
        _data.SetSkill(s => s.TractionControlFactor, 10);
        var record = _data.Record();
        var desc = _data.Desc(skills: new CarSkills { MaxSpeed = 50f, MaxTorque = 1600f }, stalker: true);

        // Read at the build, not when the description was made.
        _data.SetSkill(s => s.TractionControlFactor, 35);
        _data.SetSkill(s => s.DriftingFactor, 120);
        _data.SetSkill(s => s.SteeringTime, 0.25);
        record.Skills.SetDirty();
        using var world = World();
        var car = world.Build(record, desc);

        var m = world.Manager;
        var carEcs = m.GetComponent<CarEcs>(car);
        Assert.Equal((_data.Car.Guid, car), (carEcs.CarId.Guid, carEcs.Chassis));
        Assert.Equal(desc.Skills, carEcs.Skills);
        Assert.Equal(_data.Engine.Guid, m.GetComponent<EngineEcs>(car).Data.Guid);
        Assert.Equal((900, 7200), (m.GetComponent<EngineRpmRangeEcs>(car).Min, m.GetComponent<EngineRpmRangeEcs>(car).Max));
        Assert.True(m.HasComponent<ArcadeEngineTagEcs>(car));
        // Traction control and drifting are set in percent and stored as fractions, 35 as 0.35 and
        // 120 as 1.2, so a factor may exceed 1. The steering time passes through undivided.
        Assert.Equal(0.35f, m.GetComponent<TractionControlFactorEcs>(car).Value);
        Assert.Equal(1.2f, m.GetComponent<DriftingFactorEcs>(car).Value);
        Assert.Equal(0.25f, m.GetComponent<SteeringTimeEcs>(car).Value);
        Assert.True(m.HasComponent<StalkerTagEcs>(car));
        Assert.Equal(_data.Spoiler.Guid, m.GetComponent<SpoilerEcs>(car).SpoilerData.Guid);
    }

    /// <summary>
    /// The offset is the largest z of the sockets, floored at 0. In the second row the largest is
    /// -0.4, which lies behind the origin, so the result is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.4f, 1.4f, -1.2f, -1.2f }, 1.4f)]
    [InlineData(new[] { -0.4f, -0.4f, -1.2f, -1.2f }, 0f)]
    public void The_front_axle_offset_is_the_foremost_socket_and_never_behind_the_origin(float[] z, float offset)
    {
        _data.UseCar(wheels: [.. z.Select((v, i) => CarTestData.Socket(i % 2 == 0 ? -0.8f : 0.8f, v, i < 2 ? _data.Front : _data.Rear))]);
        using var world = World();

        var car = world.Build(_data.Record(), _data.Desc());

        Assert.Equal(offset, world.Manager.GetComponent<CarEcs>(car).FrontAxleOffset);
    }

    [Fact]
    public void The_body_weighs_the_cars_mass_less_the_body_base_and_the_mass_components_the_whole()
    {
        _data.UseCar(mass: 1200f);
        using var world = World(bodyBase: 200f);

        var car = world.Build(_data.Record(), _data.Desc());

        var m = world.Manager;
        Assert.Equal((1200f, 1200f), (m.GetComponent<MassEcs>(car).Value, m.GetComponent<ChassisMassEcs>(car).Value));
        // The physics body gets 1200 - 200 = 1000 kg, and PhysicsMass holds the inverse, while
        // both mass components above keep the full 1200.
        Assert.Equal(1f / 1000f, m.GetComponent<PhysicsMass>(car).InverseMass);
    }

    /// <summary>
    /// The override is multiplied by the body's mass, not the car's: (1, 2, 1) times 1000 kg gives
    /// (1000, 2000, 1000), whose inverse is (0.001, 0.0005, 0.001).
    /// </summary>
    [Fact]
    public void An_inertia_override_is_per_unit_of_mass_about_the_colliders_centre_of_mass()
    {
        _data.UseCar(mass: 1200f, inertia: new Vector3(1f, 2f, 1f));
        using var world = World(bodyBase: 200f);

        var car = world.Build(_data.Record(), _data.Desc());

        var mass = world.Manager.GetComponent<PhysicsMass>(car);
        // A reference made from the same collider. Its mass of 1 does not matter, since the
        // asserts take just the centre of mass and the orientation from it.
        var collider = PhysicsMass.CreateDynamic(world.Manager.GetComponent<PhysicsCollider>(car).Value.Value, 1f);
        Assert.Equal(new Vector3(0.001f, 0.0005f, 0.001f), mass.InverseInertia, new Vector3Comparer(1e-9f));
        Assert.Equal(collider.CenterOfMass, mass.CenterOfMass);
        Assert.Equal(collider.InertiaOrientation, mass.InertiaOrientation);
    }

    /// <summary>
    /// Row one leaves 200 - 200 = 0 kg for the body, which has no finite inverse. Row two has a
    /// usable mass, but the zero on its y axis rejects the mass too, so the template's mass and
    /// inertia stay together.
    /// </summary>
    [Theory]
    [InlineData(200f, null, "its mass 200 kg is not above the body base of 200 kg")]
    [InlineData(1200f, "1, 0, 1", "its inertia override <1, 0, 1> is not positive on every axis")]
    public void A_mass_or_inertia_no_body_can_have_is_named_and_the_body_keeps_its_templates_mass(float carMass, string? inertia, string problem)
    {
        var tensor = inertia?.Split(", ").Select(float.Parse).ToArray();
        _data.UseCar(mass: carMass, inertia: tensor is null ? null : new Vector3(tensor[0], tensor[1], tensor[2]));
        using var world = World(bodyBase: 200f);
        var template = world.Manager.GetComponent<PhysicsMass>(world.Templates[CarTestData.ChassisTemplate]);

        var car = world.Build(_data.Record(), _data.Desc());

        var mass = world.Manager.GetComponent<PhysicsMass>(car);
        Assert.Equal((template.InverseMass, template.InverseInertia), (mass.InverseMass, mass.InverseInertia));
        Assert.Equal(1, world.Count(LogLevel.Error, $"[carbuild] car '{_data.Car}': {problem}; the body keeps its template's mass"));
    }

    /// <summary>
    /// A tick is 100 ns, so 2.5 s is 25,000,000. Kept exactly, 0.0004 s would be 4,000 ticks; it
    /// ends as 0, yet the car still gets its nitro, so the check for above 0 looks at the seconds
    /// and not at the rounded duration. A null expectation means no nitro components.
    /// </summary>
    [Theory]
    [InlineData(2.5, 25_000_000L)]
    [InlineData(0.0004, 0L)]
    [InlineData(0.0, null)]
    public void A_car_with_a_nitro_duration_above_0_gets_its_nitro_fully_charged(double seconds, long? ticks)
    {
        // Enough decimals for the shortest duration to reach the set-up as it is.
        SkillsSettings.Instance!.NitroMaxDuration.Asset!.DisplayPrecision = 4;
        _data.UseCar();
        _data.SetSkill(s => s.NitroMaxDuration, seconds);
        _data.SetSkill(s => s.NitroFullRestoreDuration, 12);
        _data.SetSkill(s => s.NitroMaxSpeed, 36);
        _data.SetSkill(s => s.NitroTimeToMaxSpeed, 1.5);
        using var world = World();

        var car = world.Build(_data.Record(), _data.Desc());

        var m = world.Manager;
        Assert.Equal(ticks is not null, m.HasComponent<NitroEcs>(car));
        Assert.Equal(ticks is not null, m.HasComponent<NitroRemainingDurationEcs>(car));
        if (ticks is { } expected)
        {
            var nitro = m.GetComponent<NitroEcs>(car);
            Assert.Equal(expected, nitro.MaxDuration.Ticks);
            Assert.Equal(expected, m.GetComponent<NitroRemainingDurationEcs>(car).Value.Ticks);
            // 12 s is 120,000,000 ticks, and 36 km/h becomes 10 m/s (divided by 3.6). The charge
            // factor of 1 is not set by this test.
            Assert.Equal((120_000_000L, 10f, 1.5f, 1f), (nitro.RechargeTime.Ticks, nitro.MaxSpeed, nitro.TimeToMaxSpeed, nitro.ChargeByDriftFactor));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_gets_the_spoiler_its_blob_names_and_none_without(bool spoiler)
    {
        _data.UseCar(spoiler: spoiler);
        using var world = World();

        Assert.Equal(spoiler, world.Manager.HasComponent<SpoilerEcs>(world.Build(_data.Record(), _data.Desc())));
    }

    [Fact]
    public void A_camera_rig_the_template_names_is_kept()
    {
        _data.UseCar();
        using var world = World();
        world.Manager.GetComponent<CameraSettingsEcs>(world.Templates[CarTestData.ChassisTemplate]).RaceCamera3Prefab = "camera_rig_kept";

        var car = world.Build(_data.Record(), _data.Desc());

        Assert.Equal("camera_rig_kept", world.Manager.GetComponent<CameraSettingsEcs>(car).RaceCamera3Prefab);
    }

    /// <summary>
    /// Call this once the data is arranged, as blobs and settings are read here. A body base
    /// replaces the whole CarBuilder block, so its other settings are those of a new
    /// CarBuilderSettings, not the database's.
    /// </summary>
    private CarBuildWorld World(float? bodyBase = null)
    {
        var settings = SimulationSettings.FromDataBase();
        return new(_data.Blobs(), bodyBase is { } value ? settings with { CarBuilder = new CarBuilderSettings { BaseCarBodyMass = value } } : settings);
    }

    private BlobRef<BotProfileBlob> Bot(string name) => name switch
    {
        "careful" => _data.Bot,
        "bold" => _data.OtherBot,
        _ => default,
    };
}
