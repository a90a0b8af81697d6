using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Garage;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>
/// The interface harness with the bank's services and what the garage asks for: the car store over the shipped
/// lots, the races and tournaments managers and the unit manager. Cars and levels are given in code.
/// </summary>
internal sealed class GarageRig : IDisposable
{
    public GarageRig(params (string Name, string Json)[] templates)
    {
        Ui = new UiHarness(bank: true, templates);
        Ui.RunUntil(Ui.Views.Resolve<StoreService>().InitializeAsync());
        Ui.RunUntil(Ui.Views.Resolve<RacesManager>().InitializeAsync());
    }

    public UiHarness Ui { get; }

    public MetaPlayer Player => Ui.Player;

    public StoreService Store => Ui.Views.Resolve<StoreService>();

    /// <summary>The store's lots read again, as after a download (a test's own lots laid over the shipped ones).</summary>
    public void ReloadLots() => Ui.RunUntil(Store.InitializeAsync());

    public static CarData Car(string name) => DataBase.GetAllData<CarData>().First(c => c.Name == name);

    public void Dispose() => Ui.Dispose();

    /// <summary>Raises the player to <paramref name="level"/>.</summary>
    public void Level(int level)
    {
        Ui.Frame();
        while (Player.Level < level)
        {
            Player.LevelUp();
        }
    }

    public RovakDesc Own(string car, bool current = false)
    {
        var desc = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = Car(car) });
        Player.AddCar(desc, current);
        return Player.Cars[^1];
    }

    /// <summary>Opens the garage with the intent given and runs its first frames.</summary>
    public GarageView Open(bool isRace = false, TournamentInfo? tournament = null, FastRaceData? race = null)
    {
        var config = Ui.Store.GarageScreen.Asset!;
        Ui.Manager.Show<GarageView>(config, v =>
        {
            v.IsRace = isRace;
            v.Tournament = tournament;
            v.Race = race;
        });
        Ui.Frames(3);
        return Ui.Manager.GetView<GarageView>(config) ?? throw new InvalidOperationException("the garage did not open");
    }

    public bool IsOpen(UIViewConfig? config) => config != null && Ui.Manager.GetView(config) != null;

    public static bool Shown(GarageView garage, string path) => garage.SceneObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>The services the garage asks for beyond the interface's and the bank's (the harness binds them for every test).</summary>
    public static void Bind(DiBinder b)
    {
        b.BindSelf<ReadinessService>();
        b.BindSelf<DesignerScripts>();
        b.BindSelf<LootBoxManager>();
        b.BindSelf<RewardDicerService>();
        b.BindSelf<ScenesService>();
        b.BindSelf<SimulationWorldService>();
        b.BindSelf<RacesManager>();
        b.BindSelf<TournamentManager>();
        b.BindSelf<StoreService>();
        b.BindSelf<CarUnitManager>();
        // The lobby scene's manager, which the garage's Back asks whether a tournament screen led here.
        b.BindSelf<GarageCarConstructor>();
    }
}
