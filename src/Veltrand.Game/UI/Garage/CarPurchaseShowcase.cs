using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// The "ui-car-purchase" developer scene: the interface's services, the car store and the unit manager for a player
/// with the scene's money and cards, and the car purchase popup open on one store lot. Touches no save.
/// </summary>
public sealed class CarPurchaseShowcase : Component
{
    // What the store and the unit manager stand on, beside the showcase's basic services.
    private static readonly HashSet<string> StoreServices =
    [
        "RacesManager", "TournamentManager", "StoreService", "CarUnitManager", "RewardDicerService", "ScenesService",
    ];

    [SerializeField]
    private SceneTemplate? _interfaceRoot = null;

    [SerializeField]
    private SceneTemplate? _backButton = null;

    /// <summary>The store lot the popup opens on, by asset name.</summary>
    [SerializeField]
    private string _lot = string.Empty;

    /// <summary>Cards of the lot's car the player holds.</summary>
    [SerializeField]
    private int _cards = 0;

    [SerializeField]
    private int _softMoney = 0;

    private DiContainer? _container;

    protected override void Start() => StartAsync().Forget();

    protected override void OnDestroy() => _container?.Dispose();

    private async Task StartAsync()
    {
        // The composition root starts these; the showcase stands in for it.
        await ShowcaseServices.PrepareAsync();
        if (IsDestroyed || _interfaceRoot == null || _backButton == null)
        {
            return;
        }

        var scenes = SceneObject.Manager;
        var interfaceRoot = _interfaceRoot;
        _container = ShowcaseServices.Build(new GameEventBroker(), scenes, b =>
        {
            b.BindSelf<UIViewManager>().FromMethod(c => scenes.Instantiate<UIViewManager>(interfaceRoot, SceneObject, c.ComponentInitializer));
            GameServiceRows.BindSome(b, StoreServices);
            b.BindSelf<DesignerScripts>();
            b.BindSelf<SimulationWorldService>();
        });
        var player = _container.Resolve<MetaPlayer>();
        var store = _container.Resolve<StoreService>();
        await store.InitializeAsync();
        var root = ShowcaseServices.OpenBoundInterface(_container, _backButton);
        if (IsDestroyed)
        {
            return;
        }

        var lot = store.Lots.FirstOrDefault(l => l.Name == _lot);
        if (lot == null || ViewConfigStore.Instance?.CarPurchasePopup.Asset is not { } popup || PropSettings.Instance?.SoftCurrency.Asset is not { } soft)
        {
            Log.Error("[ui] The showcase has no store lot '" + _lot + "'");
            return;
        }

        player.AddMoney(_softMoney, soft, "showcase", string.Empty);
        foreach (var item in lot.Items)
        {
            if (item.Prop.Asset is CarCardData card && _cards > 0)
            {
                player.Inventory.AddProps(card, _cards);
            }
        }

        root.Show<CarPurchaseView>(popup, v => v.SetLot(lot));
        Log.Info("[ui] Car purchase showcase ready");
    }
}
