/*
 * Checks what CarData works out from design data: the base values its skills start from, and the
 * rims and tires that fit. Cars and engines made in code are combined with starter assets, and the
 * skills come from the SkillsSettings singleton. The constructor reloads the starter store and its
 * singletons before each test, and the collection keeps other users of that static store from
 * running alongside.
 */
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data.So;

[Collection(DataBaseCollection.Name)]
public class CarDataTests
{
    public CarDataTests() => DataFixtures.UseStarterData();

    private static SkillsSettings Skills => SkillsSettings.Instance!;

    [Fact]
    public void Speed_bands_give_the_top_speed_and_the_summed_time()
    {
        // The two bands give a top speed of 200 from the last one and a time of 4 + 6 = 10.
        var engine = DataFixtures.Make<EngineData>("engine", e => e.Speeds = [new(100, 4), new(200, 6)]);
        var car = new CarData { Engine = engine };

        Assert.Equal(200, car.GetSkillBaseValue(Skills.MaxSpeedSkill.Asset));
        Assert.Equal(10, car.GetSkillBaseValue(Skills.TimeToMaxSpeed.Asset));
    }

    [Fact]
    public void An_engine_without_bands_gives_no_speed_bases()
    {
        var car = new CarData { Engine = DataFixtures.Make<EngineData>("engine") };

        // Null means the skill has no base value at all, which is not the same as a base of 0.
        Assert.Null(car.GetSkillBaseValue(Skills.MaxSpeedSkill.Asset));
        Assert.Null(car.GetSkillBaseValue(Skills.TimeToMaxSpeed.Asset));
    }

    [Fact]
    public void Brake_force_is_mass_times_the_coefficient_truncated_and_other_skills_have_no_base()
    {
        // Guards the number below, which depends on this setting: 100.5 * 5 = 502.5, cut to 502.
        Assert.Equal(5, CarBuilderSettings.Instance!.BrakeForceCoefficient);
        var car = new CarData { ChassisMass = 100.5f, SteeringTime = 0.35f, ReactiveSteeringMaxSpeed = 280 };

        Assert.Equal(502, car.GetSkillBaseValue(Skills.MaxBrakeForce.Asset));
        // Cast to float so that the comparison happens in the precision of the SteeringTime field.
        Assert.Equal(0.35f, (float)car.GetSkillBaseValue(Skills.SteeringTime.Asset)!.Value);
        Assert.Equal(280, car.GetSkillBaseValue(Skills.ReactiveSteeringMaxSpeed.Asset));
        Assert.Null(car.GetSkillBaseValue(Skills.DriftingFactor.Asset));
    }

    [Fact]
    public void Compatible_rims_share_the_default_rim_site_and_are_kept_after_the_first_call()
    {
        var kestrel = DataFixtures.Make<CarData>("kestrel");
        var starter = LoadStarter<CarData>("car_kestrel");
        // The default rim is all this car needs, since its site decides which rims fit.
        kestrel.DefaultRim = starter.DefaultRim;

        var rims = kestrel.GetCompatibleRims();

        Assert.NotEmpty(rims);
        Assert.All(rims, r => Assert.Equal(starter.DefaultRim.Asset!.RimSite, r.RimSite));
        Assert.DoesNotContain(rims, r => r.Name == "rim_sport_18");
        Assert.Same(rims, kestrel.GetCompatibleRims());

        // The new rim has no effect on the list already kept; only ResetCaches makes the next call
        // search again, and then the 18 rim appears.
        kestrel.DefaultRim = LoadStarter<CarData>("car_meridian").DefaultRim;
        Assert.Same(rims, kestrel.GetCompatibleRims());
        kestrel.ResetCaches();
        Assert.Contains(kestrel.GetCompatibleRims(), r => r.Name == "rim_sport_18");
    }

    [Fact]
    public void Compatible_tires_share_the_rim_tire_site()
    {
        var rim = LoadStarter<CarData>("car_titan").DefaultRim.Asset!;

        var tires = rim.GetCompatibleTires();

        Assert.Contains(tires, t => t.Name == "tire_heavy_18");
        Assert.DoesNotContain(tires, t => t.Name == "tire_street_16");
    }

    private static T LoadStarter<T>(string name)
        where T : Veltrand.Core.Data.DataObject =>
        Veltrand.Core.Data.DataBase.GetAllData<T>().Single(a => a.Name == name);
}
