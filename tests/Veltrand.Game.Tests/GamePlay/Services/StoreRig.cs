using Veltrand.Core.Services;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Store;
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
/// The player's, the economy's and the store's services headless on a folder, with a scripted store, analytics kept
/// in memory and the session's clock to move. Offers and bank lots may be replaced by ones made in code. Tests that
/// use it belong to <see cref="DataBaseCollection"/>.
/// </summary>
internal sealed class StoreRig : IDisposable
{
    private readonly TempFolder _folder = new();

    public StoreRig(Action<FixtureStore>? data = null)
    {
        Data = DataFixtures.UseStarterDataWithFixtures();
        data?.Invoke(Data);
        Log = new LogCapture();
        Session = Start(new FakeStore(), EconomyRig.Now);
    }

    public FixtureStore Data { get; }

    public LogCapture Log { get; }

    public MetaSession Session { get; private set; }

    public FakeStore Store { get; private set; } = null!;

    public RecordingAnalyticsSink Analytics { get; private set; } = null!;

    /// <summary>Whether the downloadable content is present, as the offers see it; it is unless a test says otherwise.</summary>
    public TestContent Content { get; } = new();

    public MetaPlayer Player => Session.Player;

    public KyIapManager Iap => Session.Service<KyIapManager>();

    public OffersManager Offers => Session.Service<OffersManager>();

    public int Level
    {
        get => Player.Level;
        set => Player.Inventory.SetPropsValue(PropSettings.Instance!.LevelProp.Asset!, value);
    }

    public static BankLotData Lot(string name, string storeId, int soft, float price = 0.99f) =>
        DataFixtures.Make<BankLotData>(name, l =>
        {
            l.StoreId = storeId;
            l.Price = price;
            l.Reward = EconomyRig.Grant(EconomyRig.Soft, soft);
        });

    public static GameOfferData Offer(string name, string storeId, int level, int soft = 1000, bool autoRenew = false, bool doubleMoney = false) =>
        DataFixtures.Make<GameOfferData>(name, o =>
        {
            o.StoreId = storeId;
            o.Price = 2.99f;
            o.Level = level;
            o.AutoRenew = autoRenew;
            o.DoubleMoney = doubleMoney;
            o.Offer = EconomyRig.Grant(EconomyRig.Soft, soft);
        });

    /// <summary>Starts the store client and runs frames until it is ready.</summary>
    public KyIapManager StartStore() => Session.StartStore();

    /// <summary>Buys <paramref name="id"/> as the bank's button does and runs frames until the save holding it is written.</summary>
    public void Buy(string id)
    {
        Iap.PurchaseProduct(id, null);
        Settle();
    }

    /// <summary>Frames until saves are written and what waited for them (confirmations) has run.</summary>
    public void Settle()
    {
        Session.Settle();
        Session.Frame();
        Session.Settle();
    }

    /// <summary>Moves the clock and runs a frame (the offers' tick) and what it starts.</summary>
    public void Pass(TimeSpan time)
    {
        Session.Clock.Now += time;
        Settle();
    }

    public List<TSeen> Record<T, TSeen>(Func<T, TSeen> copy)
        where T : Veltrand.Core.GameEventsSubSystem.GameEvent => Session.Record(copy);

    /// <summary>Ends the run (saving as quitting does) and starts another on the folder at the same time, with <paramref name="store"/>.</summary>
    public MetaSession Restart(FakeStore? store = null, bool save = true)
    {
        if (save)
        {
            Session.Save.SaveNow();
        }

        var now = Session.Clock.Now;
        Session.Dispose();
        Session = Start(store ?? new FakeStore(), now);
        return Session;
    }

    /// <summary>The decoded save file as it is on disk.</summary>
    public string SavedFile() =>
        SaveFileFormat.Decode(File.ReadAllText(Session.Save.Folder.PathOf(SaveFolder.SaveFile)), BuildProfileVars.Instance.SaveIntegrityText);

    public void Dispose()
    {
        Session.Dispose();
        Log.Dispose();
        _folder.Dispose();
    }

    public sealed class TestContent : ContentDownloadingManager
    {
        public bool Downloaded { get; set; } = true;

        public override bool IsAllContentDownloaded() => Downloaded;
    }

    private MetaSession Start(FakeStore store, MetaTime now)
    {
        Store = store;
        Analytics = new RecordingAnalyticsSink();
        var metrica = new AppMetricaClient(Analytics, new Veltrand.Engine.Application.DevicePreferences(null), Veltrand.Engine.Tasks.BackgroundWork.Inline);
        var session = new MetaSession(_folder.Path, now, economySeed: 7, bindings: b =>
        {
            b.BindInstance(store).As(typeof(IStore));
            b.BindInstance(metrica);
            b.BindInstance(Content).As(typeof(ContentDownloadingManager));
        });
        session.Player.LocalZone = TimeZoneInfo.Utc;
        session.Load();
        return session;
    }
}
