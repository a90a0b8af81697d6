using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.Application;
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
/// The "ui-garage" developer scenes: the lobby scene with the garage over a level-5 profile that owns two cars and
/// holds car cards, among six cars (three of them from the scene's own fixture data, which joins the design data
/// for the run), in the language the scene names; with <c>_isRace</c> the garage is opened to start a race. It
/// builds the services the garage asks for in place of the game's container; nothing is saved.
/// </summary>
public sealed class GarageShowcase : Component
{
    [SerializeField]
    private SceneTemplate? _interfaceRoot = null;

    [SerializeField]
    private SceneTemplate? _backButton = null;

    [SerializeField]
    private string _language = string.Empty;

    [SerializeField]
    private string _lobbyScene = "Lobby";

    /// <summary>Design data of the scene alone, under the content folder.</summary>
    [SerializeField]
    private string _fixtureData = "fixtures/ui-garage";

    [SerializeField]
    private bool _isRace = false;

    private DiContainer? _container;

    /// <summary>The interface's view manager once the scene is up.</summary>
    public UIViewManager? Manager { get; private set; }

    protected override void Start() => StartAsync().Forget();

    protected override void OnDestroy() => _container?.Dispose();

    private async Task StartAsync()
    {
        if (DataFolders.FindContentFolder(AppContext.BaseDirectory) is { } content)
        {
            DataBase.AddContentFolder(Path.Combine(content, _fixtureData));
        }

        await ShowcaseServices.PrepareAsync(_language);
        if (IsDestroyed || _interfaceRoot == null || _backButton == null)
        {
            return;
        }

        var broker = new GameEventBroker();
        var scenes = SceneObject.Manager;
        _container = ShowcaseServices.Build(broker, scenes);
        var player = _container.Resolve<MetaPlayer>();
        var (root, views) = ShowcaseServices.OpenInterface(_container, _interfaceRoot, _backButton, SceneObject, b =>
        {
            ShowcaseServices.BindRaces(b);
            b.BindSelf<GarageCarConstructor>();
            b.BindSelf<StoreService>();
            b.BindSelf<CarUnitManager>();
            // The upgrade screen's unit popups offer quality-ups by recipe.
            b.BindInterfaces<ItemCraftCarUnitAcceptor>();
            b.BindSelf<ItemCraftService>();
        });
        Manager = root;
        await views.Resolve<StoreService>().InitializeAsync();
        ShapeProfile(player, await DataBase.GetAllDataAsync<CarData>(), await DataBase.GetAllDataAsync<CarCardData>());
        if (IsDestroyed)
        {
            return;
        }

        scenes.ComponentInitializer = (IComponentInitializer)_container.Resolve<IPrefabInstanceFactory>();
        scenes.LoadScene(_lobbyScene, LoadSceneMode.Additive);
        await MainThread.NextFrame();
        if (ViewConfigStore.Instance?.GarageScreen.Asset is { } garage)
        {
            var isRace = _isRace;
            root.Show<GarageView>(garage, v => v.IsRace = isRace);
        }

        Log.Info("[ui] Garage scene ready");
    }

    // Owns the kestrel (driven) and the meridian; holds some cards of each store car: one short, one enough, one none.
    private static void ShapeProfile(MetaPlayer player, CarData[] cars, CarCardData[] cards)
    {
        for (var i = 0; i < 5; i++)
        {
            player.LevelUp();
        }

        if (PropSettings.Instance is { } props)
        {
            player.AddMoney(40_000, props.SoftCurrency.Asset!, "showcase", "garage");
            player.AddMoney(300, props.HardCurrency.Asset!, "showcase", "garage");
        }

        foreach (var (name, current) in new[] { ("car_kestrel", true), ("car_meridian", false) })
        {
            if (cars.FirstOrDefault(c => c.Name == name) is { } car)
            {
                player.AddCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = car }), makeCurrent: current);
            }
        }

        foreach (var (name, count) in new[] { ("card_titan", 1), ("card_falcon", 1), ("card_vesper", 3) })
        {
            if (cards.FirstOrDefault(c => c.Name == name) is { } card)
            {
                player.Inventory.AddProps(card, count);
            }
        }
    }
}
