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
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// The "ui-upgrade" showcase scene: until the game's composition root exists it builds the services the upgrade
/// screen needs, gives a level-3 player the starter Kestrel with money and two engine parts, and opens the upgrade
/// screen for it; the "ui-upgrade-slots" variant shows the timed-upgrade slots instead, which no screen holds.
/// </summary>
public sealed class UiUpgradeShowcase : Component
{
    [SerializeField]
    private SceneTemplate? _interfaceRoot = null;

    [SerializeField]
    private SceneTemplate? _backButton = null;

    /// <summary>The timed-upgrade slots, shown in place of the screen; none: the upgrade screen.</summary>
    [SerializeField]
    private SceneTemplate? _slots = null;

    private readonly string _folder = ShowcaseServices.NewFolder();

    private DiContainer? _container;

    /// <summary>The interface's view manager once the scene is up.</summary>
    public UIViewManager? Manager { get; private set; }

    protected override void Start() => StartAsync().Forget();

    protected override void OnDestroy()
    {
        _container?.Dispose();
        ShowcaseServices.DeleteFolder(_folder);
    }

    private async Task StartAsync()
    {
        // The composition root starts these; the showcase stands in for it.
        await ShowcaseServices.PrepareAsync();
        if (IsDestroyed || _interfaceRoot == null || _backButton == null)
        {
            return;
        }

        var broker = new GameEventBroker();
        var scenes = SceneObject.Manager;
        var interfaceRoot = _interfaceRoot;
        Directory.CreateDirectory(_folder);
        _container = ShowcaseServices.Build(broker, scenes, b =>
        {
            b.BindSelf<UIViewManager>().FromMethod(c => scenes.Instantiate<UIViewManager>(interfaceRoot, SceneObject, c.ComponentInitializer));
            b.BindSelf<PopupManager>();
            Bank.BankServices.Bind(b, scenes.Library, _folder);
            b.BindSelf<CarUnitManager>();
            b.BindInterfaces<ItemCraftCarUnitAcceptor>();
            b.BindSelf<ItemCraftService>();
            ShowcaseServices.BindRaces(b);
            b.BindSelf<StoreService>();
        });
        var player = _container.Resolve<MetaPlayer>();
        GiveCar(player);
        var factory = _container.Resolve<IPrefabInstanceFactory>();
        var root = ShowcaseServices.OpenBoundInterface(_container, _backButton);
        _container.Resolve<PopupManager>().Initialize();
        Manager = root;
        if (_slots != null)
        {
            factory.Instantiate<UpgradeSlotsHost>(_slots, root.SceneObject);
            Log.Info("[ui] Upgrade slots showcase ready");
            return;
        }

        if (ViewConfigStore.Instance?.UpgradeScreen.Asset is { } screen)
        {
            var cars = player.Cars;
            root.Show<UpgradeView>(screen, v => v.AllCars = cars);
            Log.Info("[ui] Upgrade showcase ready");
        }
    }

    private static void GiveCar(MetaPlayer player)
    {
        while (player.Level < 3)
        {
            player.LevelUp();
        }

        var cars = DataBase.GetAllData<CarData>();
        var kestrel = Array.Find(cars, c => c.Name == "car_kestrel") ?? cars.FirstOrDefault();
        if (kestrel == null)
        {
            Log.Error("[ui] The showcase finds no car");
            return;
        }

        player.AddCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = kestrel }), makeCurrent: true);
        if (PropSettings.Instance?.SoftCurrency.Asset is { } soft)
        {
            player.AddMoney(5000, soft, "showcase", string.Empty);
        }

        foreach (var part in DataBase.GetAllData<CarUnitPartData>())
        {
            if (part.Name is "part_pistons" or "part_intake")
            {
                player.Inventory.AddProps(part, 1);
            }
        }
    }
}
