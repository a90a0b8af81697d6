using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.GamePlay.Services;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Tournaments;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Tournaments;

/// <summary>
/// The interface harness with the tournament manager and the races manager behind it, on a 2400 × 1080 screen (one
/// canvas unit a pixel); the tournaments a test makes replace the shipped ones.
/// </summary>
internal sealed class TournamentRig : IDisposable
{
    /// <param name="templates">Templates of the test, by name.</param>
    public TournamentRig(params (string Name, string Json)[] templates)
    {
        Ui = new(Services, templates);
        Ui.Host.Ui.ScreenSize = new Vector2(2400f, 1080f);
        Ui.Frame();
        SetLevel(1);
    }

    public UiHarness Ui { get; }

    public UIViewManager Manager => Ui.Manager;

    public MetaPlayer Player => Ui.Player;

    public TournamentManager Tournaments => Ui.Views.Resolve<TournamentManager>();

    public RacesManager Races => Ui.Views.Resolve<RacesManager>();

    public ViewConfigStore Store => Ui.Store;

    public static CurrencyData Soft => PropSettings.Instance!.SoftCurrency.Asset!;

    /// <summary>The tournament screens' services, the lobby scene's too.</summary>
    public static void Services(DiBinder b, UIViewManager manager)
    {
        b.BindSelf<ReadinessService>();
        b.BindSelf<GarageCarConstructor>();
        TournamentServices(b);
    }

    /// <summary>The tournament manager and what it stands on, for a harness that opens a tournament screen.</summary>
    public static void TournamentServices(DiBinder b)
    {
        b.BindSelf<DesignerScripts>();
        b.BindSelf<LootBoxManager>();
        b.BindSelf<RewardDicerService>();
        b.BindSelf<ScenesService>();
        b.BindSelf<SimulationWorldService>();
        b.BindSelf<RacesManager>();
        b.BindSelf<TournamentManager>();
    }

    /// <summary>The manager knows exactly <paramref name="tournaments"/> from now on.</summary>
    public void Use(params TournamentData[] tournaments)
    {
        Ui.Data.Set(tournaments);
        Ui.RunUntil(Tournaments.UpdateTournaments());
    }

    public void SetLevel(int level) => Player.Inventory.SetPropsValue(PropSettings.Instance!.LevelProp.Asset!, level);

    public RovakDesc AddCar(string model, bool current = false)
    {
        var car = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = DataBase.GetAllData<CarData>().Single(c => c.Name == model) });
        Player.AddCar(car, makeCurrent: current);
        return Player.Cars[^1];
    }

    /// <summary>Marks the first <paramref name="count"/> races of the record won.</summary>
    public static void Win(TournamentInfo info, int count)
    {
        var races = info.Id.Asset!.FastRaces;
        for (var i = 0; i < count; i++)
        {
            info.GetFastRaceInfo(races[i].Asset!, createIfMissing: true)!.Completed = true;
        }
    }

    public TournamentSelectionView OpenList()
    {
        Manager.Show(Store.TournamentSelectionScreen.Asset!);
        Ui.Frames(3);
        return Manager.GetView<TournamentSelectionView>(Store.TournamentSelectionScreen.Asset!)!;
    }

    public TournamentView OpenTournament(TournamentInfo? info)
    {
        var config = Store.TournamentScreen.Asset!;
        Manager.Show<TournamentView>(config, v => v.Tournament = info);
        Ui.Frames(3);
        return Manager.GetView<TournamentView>(config)!;
    }

    public TournamentWidget Card(TournamentSelectionView list, TournamentData tournament) => list.Widgets.Single(w => w.Tournament == tournament);

    /// <summary>A press of pointer 0 on <paramref name="from"/>, moved by each of <paramref name="moves"/> pixels a frame, then let go.</summary>
    public void Drag(SceneObject from, params float[] moves)
    {
        var at = Centre(from);
        var events = Ui.Host.Ui.Events;
        events.SetPointer(0, at, pressed: true);
        Ui.Frame();
        foreach (var dx in moves)
        {
            at += new Vector2(dx, 0f);
            events.SetPointer(0, at, pressed: true);
            Ui.Frame();
        }

        events.SetPointer(0, at, pressed: false);
        Ui.Frame();
    }

    /// <summary>A click of the mouse (the interface's Click action) at a screen point, y up.</summary>
    public void MouseClick(Vector2 at)
    {
        Ui.Host.Ui.Events.UseMouse = true;
        var screen = Ui.Host.Ui.ScreenSize;
        Ui.Input.Next.PointerPosition = new Vector2(at.X, screen.Y - at.Y);
        Ui.Input.Next.SetButton(Engine.Input.MouseButton.Left, false);
        Ui.Frame();
        Ui.Input.Next.SetButton(Engine.Input.MouseButton.Left, true);
        Ui.Frame();
        Ui.Input.Next.SetButton(Engine.Input.MouseButton.Left, false);
        Ui.Frame();
        Ui.Host.Ui.Events.UseMouse = false;
    }

    public static List<T> All<T>(SceneObject root)
        where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found);
        return found;
    }

    public static Vector2 Centre(SceneObject target) => target.GetComponent<RectTransform>()!.ScreenBounds().Center;

    public static string Text(SceneObject root, string path) => root.Find(path)!.GetComponent<TextElement>()!.Text;

    public static bool Shown(SceneObject root, string path) => root.Find(path)!.ActiveInHierarchy;

    public static RewardTable Table(params Reward?[] rows) =>
        new(rows.Select(r => new RewardTable.RewardByPlace(r ?? new Reward(), r == null ? DataBase.GetAllData<LootBoxData>()[0] : null)));

    public static TournamentData Tournament(string name, int stages = 3, bool retryable = true, Action<TournamentData>? init = null) =>
        RacesRig.Tournament(name, stages, poolSize: 5, retryable, init);

    public void Dispose() => Ui.Dispose();
}
