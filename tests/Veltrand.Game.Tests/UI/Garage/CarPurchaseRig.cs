using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.GamePlay.Data;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>
/// The interface harness with the car store and the unit manager among the views' services (and what they stand on:
/// races, tournaments, the reward cards), the lots loaded. Tests that use it belong to the process-wide collection.
/// </summary>
internal sealed class CarPurchaseRig : IDisposable
{
    private static readonly HashSet<string> Services =
    [
        "RacesManager", "TournamentManager", "StoreService", "CarUnitManager", "ReadinessService", "RewardDicerService",
        "LootBoxManager", "ScenesService",
    ];

    private readonly TempFolder _folder = new();

    public CarPurchaseRig(params (string Name, string Json)[] templates)
    {
        Ui = new UiHarness(
            (b, _) =>
            {
                GameServiceRows.BindSome(b, Services);
                b.BindSelf<DesignerScripts>();
                b.BindSelf<SimulationWorldService>();
            },
            templates);
        Ui.RunUntil(Store.InitializeAsync(), 100);
        Assert.NotEmpty(Store.Lots);
    }

    public UiHarness Ui { get; }

    public StoreService Store => Ui.Views.Resolve<StoreService>();

    public CarUnitManager Units => Ui.Views.Resolve<CarUnitManager>();

    public MetaPlayer Player => Ui.Player;

    public static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    public static T Named<T>(string name)
        where T : DataObject => DataBase.GetAllData<T>().Single(a => a.Name == name);

    public void Money(int soft) => Player.Inventory.SetPropsValue(Soft, soft);

    /// <summary>A car of the model as the garage shows one the player does not own: a fresh, initialised instance.</summary>
    public RovakDesc Instance(CarData model)
    {
        var car = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = model });
        car.Init(Ui.Container.Resolve<MetaTimeService>().Time);
        return car;
    }

    /// <summary>Puts <paramref name="count"/> cards of the car model in the player's bag.</summary>
    public void Cards(string model, int count) =>
        Player.Inventory.AddProps(DataBase.GetAllData<CarCardData>().Single(c => c.Car.Asset?.Name == model), count, PropSettings.Instance!.PlayerBag.Asset);

    /// <summary>Gives the player a car of the model and makes it current.</summary>
    public RovakDesc Own(string model)
    {
        Player.AddReward(new Reward { CarTemplates = [new CarInstanceTemplate { Car = Named<CarData>(model) }] });
        return Player.Cars.Single(c => c.CarId.Asset?.Name == model);
    }

    public void Dispose()
    {
        Ui.Dispose();
        _folder.Dispose();
    }
}
