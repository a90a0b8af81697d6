/*
 * Checks how CarDesc.CreateCarDesc turns a RovakDesc record into the values the simulation uses.
 * Records come either from the starter data or from Record, which builds a car model with chosen
 * skill bases. Either way the record must be initialised with Init before it is described. The
 * tests cover references, the conversion of speeds, the plain skills, and the independence of a
 * description from later changes to its record.
 */
using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Components;
using Veltrand.Game.Tests.GamePlay;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.Ecs.Core.Components;

/// <summary>A car record becomes the description the simulation builds: blob references, skills in m/s, a snapshot.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class CarDescTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the starter data is in use before Named or
    /// SkillsSettings.Instance is read.
    /// </summary>
    public CarDescTests() => DataFixtures.UseStarterData();

    [Fact]
    public void A_record_without_rim_tire_skin_or_bot_gives_null_references_and_one_with_them_the_same_ids()
    {
        var plain = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = MetaTestData.Named<CarData>("car_kestrel") });
        plain.Init(default);
        var racer = RovakDesc.CreateInstance(MetaTestData.Named<RacerPersonData>("racer_dov").CarTemplate);
        // Rim and tire are set by hand, while the skin and the bot come from the racer's own car
        // template.
        racer.RimId = MetaTestData.Named<RimData>("rim_sport_18");
        racer.TireId = MetaTestData.Named<TireData>("tire_sport_18");
        racer.Stalker = true;
        racer.Init(default);

        var none = CarDesc.CreateCarDesc(plain);
        var full = CarDesc.CreateCarDesc(racer);

        Assert.Equal(plain.CarId.Guid, none.CarId.Guid);
        Assert.True(none.RimId.IsNull && none.TireId.IsNull && none.SkinId.IsNull && none.BotId.IsNull);
        Assert.False(none.Stalker);
        Assert.Equal(
            (racer.CarId.Guid, racer.RimId.Guid, racer.TireId.Guid, racer.SkinId.Guid, racer.Bot!.Guid, true),
            (full.CarId.Guid, full.RimId.Guid, full.TireId.Guid, full.SkinId.Guid, full.BotId.Guid, full.Stalker));
    }

    [Theory]
    [InlineData(180.0, 50f)]
    [InlineData(100.0, 27.777779f)]
    public void Speeds_authored_in_kmh_are_metres_per_second_in_single_precision(double kmh, float metresPerSecond)
    {
        // Both speed skills get the same value, so each must be converted: 180 / 3.6 is 50 and 100
        // / 3.6 is about 27.777779. The asserts below allow no tolerance.
        var record = Record((s => s.MaxSpeedSkill, kmh), (s => s.ReactiveSteeringMaxSpeed, kmh));

        var skills = CarDesc.CreateCarDesc(record).Skills;

        Assert.Equal(metresPerSecond, skills.MaxSpeed);
        Assert.Equal(metresPerSecond, skills.ReactiveSteeringMaxSpeed);
    }

    [Fact]
    public void Every_skill_is_read_from_the_record_and_the_side_friction_base_equals_it_without_modifiers()
    {
        // All four values fit a float exactly, so narrowing from double loses nothing and plain
        // equality holds.
        var record = Record(
            (s => s.MaxTorqueSkill, 1600), (s => s.TimeToMaxSpeed, 9.5), (s => s.MaxBrakeForce, 4750), (s => s.SideFriction, 5.25));

        var skills = CarDesc.CreateCarDesc(record).Skills;

        // The value 5.25 is expected twice because, with no modifiers, the current side friction
        // and its base are the same.
        Assert.Equal((1600f, 9.5f, 4750f, 5.25f, 5.25f), (skills.MaxTorque, skills.TimeToMaxSpeed, skills.MaxBrakeForce, skills.AverageSideFriction, skills.BaseAverageSideFriction));
    }

    [Fact]
    public void A_description_is_a_snapshot_later_changes_of_the_record_do_not_reach_it()
    {
        var record = Record((s => s.MaxSpeedSkill, 180.0));
        var desc = CarDesc.CreateCarDesc(record);

        // This edits the model the record points to: 90 km/h should become 25 m/s in a new
        // description.
        record.CarId.Asset!.SkillBases[0].BaseValue = 90;
        // The base was changed without going through the skills, so they are marked dirty for the
        // new value to be read.
        record.Skills.SetDirty();
        record.RimId = MetaTestData.Named<RimData>("rim_sport_18");

        // The fresh description shows that the change did reach the record; without this check the
        // old one could stay at 50 for the wrong reason.
        Assert.Equal(25f, CarDesc.CreateCarDesc(record).Skills.MaxSpeed);
        Assert.Equal(50f, desc.Skills.MaxSpeed);
        Assert.True(desc.RimId.IsNull);
    }

    /// <summary>
    /// Skills are passed as selectors and looked up only here, when the settings instance is
    /// loaded. The model holds just the given bases, in order, so index 0 is the first one passed.
    /// </summary>
    private static RovakDesc Record(params (Func<SkillsSettings, DataId<SkillData>> Skill, double Value)[] bases)
    {
        var model = DataFixtures.Make<CarData>("model", m => m.SkillBases = [.. bases.Select(b => new BaseSkillValue { Skill = b.Skill(SkillsSettings.Instance!), BaseValue = b.Value })]);
        var record = new RovakDesc { CarId = model };
        record.Init(default);
        return record;
    }
}
