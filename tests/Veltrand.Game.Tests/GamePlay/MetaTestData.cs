/*
 * Gives tests a starting state built on the global data. The constructor loads the starter data
 * and then captures the PropSettings singleton, and the placement getters resolve their assets
 * through that captured object. The factory methods build new data objects through
 * DataFixtures.Make and fill in the fields a test cares about.
 */
using Veltrand.Core.Data;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay;

/// <summary>
/// The shipped starter data with its well-known placements, plus props made in code for the cases a test needs.
/// Tests that use it belong to <see cref="DataBaseCollection"/>.
/// </summary>
internal sealed class MetaTestData
{
    public MetaTestData()
    {
        // This has to run before the next line, which reads the static settings instance and keeps
        // it.
        DataFixtures.UseStarterData();
        Settings = PropSettings.Instance!;
    }

    public PropSettings Settings { get; }

    public PropPlacementData Bag => Settings.PlayerBag.Asset!;

    public PropPlacementData Currency => Settings.CurrencyPlacement.Asset!;

    public PropPlacementData Puppet => Settings.CarPuppetPlacement.Asset!;

    public PropPlacementData Installed => Settings.InstalledCarUpgradesPlacement.Asset!;

    public PropPlacementData Pending => Settings.PendingCarUpgradesPlacement.Asset!;

    /// <summary>
    /// Single makes the lookup strict: a name that is missing, or shared by two assets of the type,
    /// throws here and not later in the test.
    /// </summary>
    public static T Named<T>(string name)
        where T : DataObject => DataBase.GetAllData<T>().Single(a => a.Name == name);

    /// <summary>A plain prop kept in <paramref name="home"/> (the bag by default).</summary>
    public PropData Prop(string name, float defaultValue = 0, int? min = null, int? max = null, int precision = 0, PropSlotData? slot = null, PropPlacementData? home = null) =>
        DataFixtures.Make<PropData>(name, p =>
        {
            p.DefaultValue = new PolyFloat(defaultValue);
            p.Min = min;
            // An omitted max becomes a default OptValue and not a PolyInt of 0, so leaving it out
            // differs from passing max: 0.
            p.Max = max.HasValue ? new OptValue<PolyInt>(new PolyInt(max.Value)) : default;
            p.Precision = precision;
            p.Slot = slot;
            p.OwnDefaultPlacement = home ?? Bag;
        });

    public PropData Recoverable(string name, float defaultValue, float secondsPerUnit)
    {
        // The floor of 0 is fixed here, while max stays unset.
        var prop = Prop(name, defaultValue, min: 0);
        prop.Recoverable = new PropData.RecoverProps { Enabled = true, SecondsPerUnit = new PolyFloat(secondsPerUnit) };
        return prop;
    }

    public PropSlotData Slot(string name, int maxSize) => DataFixtures.Make<PropSlotData>(name, s => s.MaxSize = maxSize);

    public CarUpgradeData Upgrade(string name, PropSlotData slot, float activationSeconds = 600, params DataObject[] tags) =>
        DataFixtures.Make<CarUpgradeData>(name, u =>
        {
            u.Slot = slot;
            u.ActivationDuration = activationSeconds;
            u.Tags = [.. tags.Select(t => (DataId<DataObject>)t)];
        });
}
