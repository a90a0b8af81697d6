/*
 * Checks that the starter data fits together across assets. The constructor switches to that data
 * before each test, and the tests then follow references from GameSettings, PropSettings and
 * DataBase. They cover the first car, rim sites, unit slots, the level ranges of quick races and
 * the differences between the cars. Adding or tuning data can break them even when no code
 * changes.
 */
using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data;

[Collection(DataBaseCollection.Name)]
public class StarterDataTests
{
    public StarterDataTests() => DataFixtures.UseStarterData();

    [Fact]
    public void The_first_level_grants_a_car_that_resolves_down_to_its_tire_curves()
    {
        var levels = GameSettings.Instance!.PlayerLevelsScale.Asset!;
        // Index 0 is the first level. Its reward must hold exactly one car, or Single fails.
        var template = Assert.Single(levels.LevelsExps[0].Reward.CarTemplates!);
        var car = template.Car.Asset!;

        var engine = car.Engine.Asset!;
        Assert.NotEmpty(engine.Speeds);
        Assert.True(car.ChassisMass > 500);
        var rim = car.DefaultRim.Asset!;
        var tire = rim.TireSite.Asset!.DefaultTire.Asset!;
        // The default tire must belong to the same site as the rim it is mounted on.
        Assert.Equal(rim.TireSite, tire.TireSite);
        var material = tire.Material.Asset!;
        Assert.InRange(material.LateralPacejka.Evaluate(6), 0.9f, 1.0f);
        Assert.InRange(material.ForwardPacejka.Evaluate(0.5f), 0.5f, 1.0f);
        Assert.True(tire.Radius is > 0.2f and < 0.5f);
        foreach (var unit in car.DefaultUnits.Units)
        {
            Assert.NotNull(unit.Asset);
        }
    }

    [Fact]
    public void Every_axle_names_the_rim_site_of_its_car_default_rim()
    {
        // The race takes an axle's rim from its rim site when the car names none, so both must agree
        // for the race to build the rim and tire the garage shows.
        foreach (var car in DataBase.GetAllData<CarData>())
        {
            var site = car.DefaultRim.Asset!.RimSite;
            Assert.Equal(car.DefaultRim, site.Asset!.DefaultRim);
            Assert.All(car.AxleMap.Values, axle => Assert.Equal(site, axle.RimSite));
        }
    }

    [Fact]
    public void Every_default_unit_sits_in_the_slot_its_field_names()
    {
        var settings = PropSettings.Instance!;
        // The order must match CarData.UnitsSet.Units, because the loop below compares the two by
        // index.
        DataId<PropSlotData>[] slots =
            [settings.CarUnitSlot, settings.EngineSlot, settings.TransmissionSlot, settings.TurboSlot, settings.NitroSlot, settings.SuspensionSlot];

        foreach (var car in DataBase.GetAllData<CarData>())
        {
            var units = car.DefaultUnits.Units;
            for (var i = 0; i < units.Length; i++)
            {
                Assert.Equal(slots[i], units[i].Asset!.Slot);
            }
        }
    }

    [Fact]
    public void Quick_races_cover_every_level_of_the_table()
    {
        var levels = GameSettings.Instance!.PlayerLevelsScale.Asset!.LevelsExps.Count;
        // Events without racers are left out, so they cannot hide a gap in the level ranges.
        var events = DataBase.GetAllData<FastRaceData>().Where(e => e.Racers.Count > 0).ToArray();

        // Levels count from 1 and both ends of an event's range are included, so an event from 1
        // to 3 covers levels 1, 2 and 3.
        for (var level = 1; level <= levels; level++)
        {
            Assert.Contains(events, e => e.MinLevel <= level && level <= e.MaxLevel);
        }
    }

    [Fact]
    public void The_three_cars_differ_in_character()
    {
        // Sorting by mass sets the order that both comparisons below rely on.
        var cars = DataBase.GetAllData<CarData>().OrderBy(c => c.ChassisMass).ToArray();
        Assert.Equal(3, cars.Length);
        var skills = SkillsSettings.Instance!;

        var steering = cars.Select(c => c.SteeringTime).ToArray();
        var topSpeed = cars.Select(c => c.GetSkillBaseValue(skills.MaxSpeedSkill.Asset)!.Value).ToArray();

        // Comparing each list with its sorted copy shows that steering time and top speed do not
        // fall as mass grows. Equal neighbours pass.
        Assert.Equal(steering.Order(), steering);
        Assert.Equal(topSpeed.Order(), topSpeed);
    }
}
