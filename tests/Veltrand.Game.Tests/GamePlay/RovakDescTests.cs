/*
 * Tests the player's car record: its default units, timed upgrades, tag compatibility and a base
 * skill computed from tyres. Kestrel builds an initialised car from the starter data, while the
 * last two tests assemble a bare model in code. Time never comes from a clock: tests pass it to
 * Init, AddUpgrade and Update, so due times can be checked to the second. MetaTestData must be
 * built first, because the named assets and settings come from the database it loads.
 */
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay;

[Collection(DataBaseCollection.Name)]
public sealed class RovakDescTests : IDisposable
{
    private static readonly MetaTime T0 = new(1_700_000_000_000);

    /// <summary>
    /// xUnit creates the class anew for each test, so every test starts by loading the starter data
    /// again.
    /// </summary>
    private readonly MetaTestData _data = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // The lookup is a static hook that one test replaces. Clearing it keeps that test's
        // chassis out of later ones.
        RovakDesc.ChassisWheelAxles = null;
        _log.Dispose();
    }

    private static RovakDesc Kestrel()
    {
        var car = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = MetaTestData.Named<CarData>("car_kestrel") });
        car.Init(T0);
        return car;
    }

    [Fact]
    public void Init_installs_one_unique_copy_of_each_default_unit_once()
    {
        var car = Kestrel();
        var units = car.Inventory.GetProps(_data.Puppet).ToList();

        Assert.Equal(6, units.Count);
        Assert.All(units, u => Assert.True(DataBaseEx.IsUniqueItem(u)));
        // The global list of custom units is checked as well, because a unique copy is registered
        // there besides being placed in the car.
        Assert.Equal(6, DataBaseEx.CustomCarUnits.Count);

        // A second Init must find the units in place. Copying them again would leave 12 in the
        // list.
        car.Init(T0);
        Assert.Equal(6, car.Inventory.GetProps(_data.Puppet).Count);
        Assert.Equal(6, DataBaseEx.CustomCarUnits.Count);
    }

    [Fact]
    public void A_timed_upgrade_is_installed_when_its_due_time_comes()
    {
        var car = Kestrel();
        var upgrade = MetaTestData.Named<CarUpgradeData>("upgrade_engine_tune");
        var speed = SkillsSettings.Instance!.MaxSpeedSkill.Asset!;
        // Taken before the upgrade so that the test checks the gain of 8, whatever the car's own
        // speed is.
        var before = car.Skills.GetSkill(speed);
        var activated = new List<RovakDesc.UpgradeAddedInfo>();
        car.OnUpgradeActivated += (_, info) => activated.Add(info);

        Assert.True(car.AddUpgrade(upgrade, T0));
        Assert.Equal(T0 + TimeSpan.FromSeconds(600), Assert.Single(car.PendingUpgrades).DueTime);

        // One second before the due time nothing may happen. At exactly 600 seconds the upgrade is
        // installed, so the due time itself is included.
        car.Update(T0 + TimeSpan.FromSeconds(599));
        Assert.Empty(activated);

        car.Update(T0 + TimeSpan.FromSeconds(600));
        Assert.Equal(new RovakDesc.UpgradeAddedInfo(upgrade, T0 + TimeSpan.FromSeconds(600), 0, false), Assert.Single(activated));
        Assert.Empty(car.PendingUpgrades);
        Assert.Equal([upgrade], car.Inventory.GetProps(_data.Installed));
        Assert.Equal(before + 8, car.Skills.GetSkill(speed), 9);
    }

    [Fact]
    public void Upgrades_due_in_the_past_are_installed_latest_started_first_and_a_pending_one_is_not_started_twice()
    {
        var car = Kestrel();
        var engine = MetaTestData.Named<CarUpgradeData>("upgrade_engine_tune");
        var nitro = MetaTestData.Named<CarUpgradeData>("upgrade_nitro_tank");
        var order = new List<CarUpgradeData>();
        car.OnUpgradeActivated += (_, info) => order.Add(info.Upgrade);
        car.AddUpgrade(engine, T0);
        car.AddUpgrade(nitro, T0);

        // The refusal returns false and logs an error, and the pending list keeps its two entries.
        Assert.False(car.AddUpgrade(engine, T0));
        Assert.True(_log.Contains(LogLevel.Error, "Car already contains this upgrade: car_kestrel, upgrade_engine_tune"));
        Assert.Equal(2, car.PendingUpgrades.Count);

        car.Update(T0 + TimeSpan.FromDays(1));
        // Both upgrades were added at T0, engine first, and a single late Update installs them in
        // the reverse of that order.
        Assert.Equal([nitro, engine], order);
    }

    /// <summary>
    /// The model carries tags A and B. B matches, C does not, and the empty case stands for an
    /// upgrade without tags, which fits any model.
    /// </summary>
    [Theory]
    [InlineData("B", true)]
    [InlineData("C", false)]
    [InlineData("", true)]
    public void An_upgrade_fits_a_model_that_shares_a_tag(string upgradeTag, bool compatible)
    {
        var a = DataFixtures.Make<CarUpgradeTagData>("A");
        var b = DataFixtures.Make<CarUpgradeTagData>("B");
        var c = DataFixtures.Make<CarUpgradeTagData>("C");
        var model = DataFixtures.Make<CarData>("model", m => m.UpgradeTags = [a, b]);
        var car = new RovakDesc { CarId = model };
        var tags = upgradeTag switch { "B" => new DataObject[] { b }, "C" => [c], _ => [] };

        Assert.Equal(compatible, car.IsCompatible(_data.Upgrade("upgrade", _data.Slot("slot", 1), 600, tags)));
    }

    [Fact]
    public void The_side_friction_base_is_the_mean_over_the_chassis_sockets()
    {
        TireData Tire(float friction) => DataFixtures.Make<TireData>("tire", t => t.Material = DataFixtures.Make<TireMaterialData>("material", m => m.ArcadeSideFriction = friction));
        // Builds the chain the skill is read through: rim site, default rim, tyre site, default
        // tyre, material, side friction.
        RimSiteData Site(TireData tire) => DataFixtures.Make<RimSiteData>("site", s => s.DefaultRim = DataFixtures.Make<RimData>("rim", r => r.TireSite = DataFixtures.Make<TireSiteData>("tiresite", ts => ts.DefaultTire = tire)));
        var front = DataFixtures.Make<WheelAxleData>("front");
        var rear = DataFixtures.Make<WheelAxleData>("rear");
        var model = DataFixtures.Make<CarData>("model", m => m.ChassisPrefab = "chassis");
        model.AxleMap.Set(front, new WheelAxleParameters { RimSite = Site(Tire(1.0f)) });
        model.AxleMap.Set(rear, new WheelAxleParameters { RimSite = Site(Tire(0.8f)) });
        // Stands in for the chassis prefab by listing one axle id per wheel socket, two front and
        // two rear. The expected mean is (1.0 + 1.0 + 0.8 + 0.8) / 4 = 0.9.
        RovakDesc.ChassisWheelAxles = name => name == "chassis" ? [front.Guid, front.Guid, rear.Guid, rear.Guid] : null;
        var car = new RovakDesc { CarId = model };

        Assert.Equal(0.9, car.GetBaseSkill(SkillsSettings.Instance!.SideFriction.Asset!)!.Value, 6);
    }
}
