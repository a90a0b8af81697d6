using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Lobby;

/// <summary>
/// The "lobby-screen" developer scenes: the lobby scene with its screen over a level-3 profile that owns one car and
/// sees both offers, in the language the scene names; with <c>_cards</c> the pick-a-card popup of a silver
/// box is dealt over it. It builds the services the lobby asks for in place of the game's container; nothing is saved.
/// </summary>
public sealed class LobbyShowcase : Component
{
    [SerializeField]
    private SceneTemplate? _interfaceRoot = null;

    [SerializeField]
    private SceneTemplate? _backButton = null;

    [SerializeField]
    private string _language = string.Empty;

    [SerializeField]
    private string _lobbyScene = "Lobby";

    [SerializeField]
    private bool _cards = false;

    /// <summary>The car model the profile owns and shows, by asset name.</summary>
    [SerializeField]
    private string _car = "car_kestrel";

    private DiContainer? _container;

    /// <summary>The interface's view manager once the scene is up.</summary>
    public UIViewManager? Manager { get; private set; }

    protected override void Start() => StartAsync().Forget();

    protected override void OnDestroy() => _container?.Dispose();

    private async Task StartAsync()
    {
        await ShowcaseServices.PrepareAsync(_language);
        var cars = await DataBase.GetAllDataAsync<CarData>();
        if (IsDestroyed || _interfaceRoot == null || _backButton == null)
        {
            return;
        }

        var broker = new GameEventBroker();
        var scenes = SceneObject.Manager;
        _container = ShowcaseServices.Build(broker, scenes);
        ShapeProfile(_container.Resolve<MetaPlayer>(), cars, _car);
        var (root, _) = ShowcaseServices.OpenInterface(_container, _interfaceRoot, _backButton, SceneObject, b =>
        {
            ShowcaseServices.BindRaces(b);
            b.BindSelf<GarageCarConstructor>();
        });
        Manager = root;
        await _container.Resolve<OffersManager>().RefreshOffers();
        if (IsDestroyed)
        {
            return;
        }

        // The lobby scene's own components are injected like the game's.
        scenes.ComponentInitializer = (IComponentInitializer)_container.Resolve<IPrefabInstanceFactory>();
        scenes.LoadScene(_lobbyScene, LoadSceneMode.Additive);
        if (_cards)
        {
            await MainThread.NextFrame();
            DealSilverBox(_container.Resolve<LootBoxManager>(), root);
        }

        Log.Info("[ui] Lobby scene ready");
    }

    private static void ShapeProfile(MetaPlayer player, CarData[] cars, string carName)
    {
        for (var i = 0; i < 3; i++)
        {
            player.LevelUp();
        }

        player.AddExp(800);
        if (GameSettings.Instance?.DefaultAvatar.Asset is { } avatar)
        {
            player.Inventory.AddProps(avatar, 1);
            player.Avatar = avatar;
        }

        if (cars.FirstOrDefault(c => c.Name == carName) is { } car)
        {
            player.AddCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = car }), makeCurrent: true);
        }
    }

    // The cards of a race won with the silver box: its rewards in order, the second one granted.
    private static void DealSilverBox(LootBoxManager boxes, UIViewManager root)
    {
        var box = DataBase.GetAllData<LootBoxData>().OrderByDescending(b => b.DiceCyclesCount).FirstOrDefault();
        if (box == null || ViewConfigStore.Instance?.SelectRewardPopup.Asset is not { } popup || PropSettings.Instance?.HardCurrency.Asset is not { } hard)
        {
            return;
        }

        var rewards = box.Rewards.Take(box.DiceCyclesCount).Select((r, i) => new PricedReward { Reward = r.Reward, Prices = [new CurrencyAmount(hard, 10 * (i + 1))] }).ToList();
        boxes.SetUp(Math.Min(1, rewards.Count - 1), rewards, box);
        root.Show<SelectRewardView>(popup, v => v.SetRewards());
    }
}
