using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>
/// The player's and the economy's services headless on a fresh folder, loaded, with the starter car owned and
/// current; units and parts made in code for a slot of their own. Tests that use it belong to
/// <see cref="DataBaseCollection"/>.
/// </summary>
internal sealed class EconomyRig : IDisposable
{
    public static readonly MetaTime Now = new(DateTimeOffset.Parse("2026-12-26T10:00:00Z", System.Globalization.CultureInfo.InvariantCulture));

    private readonly TempFolder _folder = new();
    private readonly List<MetaSession> _sessions = [];

    public EconomyRig(uint seed = 7)
    {
        Data = new MetaTestData();
        Log = new LogCapture();
        Seed = seed;
        Session = Start();
        Player.AddReward(new Reward { CarTemplates = [new CarInstanceTemplate { Car = MetaTestData.Named<CarData>("car_kestrel") }] });
        Slot = Data.Slot("slot_test", 1);
        Skill = SkillsSettings.Instance!.MaxSpeedSkill.Asset!;
    }

    public MetaTestData Data { get; }

    public LogCapture Log { get; }

    public uint Seed { get; }

    public MetaSession Session { get; private set; }

    public MetaPlayer Player => Session.Player;

    public RovakDesc Car => Player.CurrentCar!;

    public PropSlotData Slot { get; }

    public SkillData Skill { get; }

    public static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    public static CurrencyData Hard => PropSettings.Instance!.HardCurrency.Asset!;

    public string Folder => _folder.Path;

    public T Service<T>()
        where T : class => Session.Container.Resolve<T>();

    /// <summary>Records what <paramref name="copy"/> takes of every event of class <typeparamref name="T"/> sent from now on (events are pooled).</summary>
    public List<TSeen> Record<T, TSeen>(Func<T, TSeen> copy)
        where T : GameEvent => Session.Record(copy);

    public void Money(CurrencyData currency, int amount) => Player.Inventory.SetPropsValue(currency, amount);

    public CarUnitPartData Part(string name) => DataFixtures.Make<CarUnitPartData>(name);

    public static CurrencyAmount[] Price(int soft) => [new CurrencyAmount(Soft, soft)];

    /// <summary>A reward of <paramref name="count"/> of <paramref name="prop"/>.</summary>
    public static Reward Grant(PropData prop, int count = 1) => new() { Props = [new Reward.PropsCount { Prop = prop, Count = count }] };

    /// <summary>
    /// A unit of the rig's slot with <paramref name="levels"/> levels taking <paramref name="parts"/>: each part
    /// priced 100 soft and worth +1 of the skill, each level-up 200 soft and +10.
    /// </summary>
    public CarUnitData Unit(string name, int levels, params CarUnitPartData[] parts) =>
        DataFixtures.Make<CarUnitData>(name, u =>
        {
            u.Title = name;
            u.Slot = Slot;
            u.Max = new OptValue<PolyInt>(new PolyInt(1));
            u.Quality = MetaTestData.Named<CarUnitQualityData>("quality_rare");
            u.Levels = [.. Enumerable.Range(0, levels).Select(level => new CarUnitData.LevelInfo
            {
                LevelUpPrices = level + 1 < levels ? Price(200) : [],
                Parts = [.. parts.Select(p => new CarUnitData.Part { Item = p, InstallPrices = Price(100), Skills = Table(1) })],
                Skills = Table(10 * level),
            })];
            u.Desc = new CarUnitData.CarUnitCustomDesc { Level = 0, Installed = new bool[parts.Length] };
        });

    public SkillTable Table(double add) => new() { Mods = [new SkillTable.SkillMod(Skill, add, 0)] };

    /// <summary>The unit on the car's puppet and the part in the player's bag.</summary>
    public CarUnitData Installed(CarUnitData unit)
    {
        Car.Inventory.AddProps(unit, 1, Data.Puppet);
        return unit;
    }

    /// <summary>What the player and the current car hold, as their save records.</summary>
    public string Holdings() => SaveRecord.Write(Player.Inventory) + SaveRecord.Write(Car.Inventory);

    /// <summary>Saves now and returns the decoded document.</summary>
    public string SavedDocument()
    {
        Session.Save.SaveNow();
        return Session.Save.BuildDocument();
    }

    /// <summary>Ends the run (saving as quitting does) and starts another on the same folder.</summary>
    public MetaSession Restart()
    {
        Session.Save.SaveNow();
        Session.Dispose();
        _sessions.Remove(Session);
        Session = Start();
        return Session;
    }

    public void Dispose()
    {
        foreach (var session in _sessions)
        {
            session.Dispose();
        }

        Log.Dispose();
        _folder.Dispose();
    }

    private MetaSession Start()
    {
        var session = new MetaSession(_folder.Path, Now, economySeed: Seed);
        session.Player.LocalZone = TimeZoneInfo.Utc;
        _sessions.Add(session);
        session.Load();
        return session;
    }
}
