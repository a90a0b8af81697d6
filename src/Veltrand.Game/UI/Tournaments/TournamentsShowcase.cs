using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

/// <summary>
/// The "ui-tournaments" developer scene: the tournament list over a level-5 profile with a street car and a sport
/// car, where the street cup is bought, active and one race in, the sport series waits for its price and the
/// champions cup is locked. A menu opens what no screen of the list reaches by itself: "Tournament" (the street
/// cup's screen), "Standings" and "Rewards" (the reward table of the street cup's first race). It builds the
/// services the screens ask for in place of the game's container; nothing is saved.
/// </summary>
public sealed class TournamentsShowcase : Component
{
    private const int Level = 5;

    [SerializeField]
    private SceneTemplate? _interfaceRoot = null;

    [SerializeField]
    private SceneTemplate? _backButton = null;

    [SerializeField]
    private SceneTemplate? _menu = null;

    private DiContainer? _container;

    /// <summary>The interface's view manager once the scene is up.</summary>
    public UIViewManager? Manager { get; private set; }

    protected override void Start() => StartAsync().Forget();

    protected override void OnDestroy() => _container?.Dispose();

    private async Task StartAsync()
    {
        await ShowcaseServices.PrepareAsync();
        var cars = await DataBase.GetAllDataAsync<CarData>();
        if (IsDestroyed || _interfaceRoot == null || _backButton == null)
        {
            return;
        }

        var broker = new GameEventBroker();
        _container = ShowcaseServices.Build(broker, SceneObject.Manager);
        var player = _container.Resolve<MetaPlayer>();
        var (root, views) = ShowcaseServices.OpenInterface(_container, _interfaceRoot, _backButton, SceneObject, ShowcaseServices.BindRaces);
        Manager = root;
        var tournaments = views.Resolve<TournamentManager>();
        await tournaments.UpdateTournaments();
        if (IsDestroyed)
        {
            return;
        }

        ShapeProfile(player, cars);
        var street = ShapeTournaments(tournaments);
        if (_menu != null)
        {
            var menu = _container.Resolve<IPrefabInstanceFactory>().Instantiate<RectTransform>(_menu, root.SceneObject).SceneObject;
            var store = ViewConfigStore.Instance;
            Wire(menu, "Tournament", () => Open<TournamentView>(root, store?.TournamentScreen.Asset, v => v.Tournament = street));
            Wire(menu, "Standings", () => Open<TournamentProgressView>(root, store?.TournamentProgressPopup.Asset, v => v.SetTournament(street!)));
            Wire(menu, "Rewards", () =>
            {
                if (street?.Id.Asset?.FastRaces is [var first, ..] && first.Asset is { } race)
                {
                    Open<RaceRewardsView>(root, store?.RaceRewardsPopup.Asset, v =>
                    {
                        v.SetTitle(race.Title);
                        v.SetRewards(race.Rewards);
                    });
                }
            });
        }

        if (ViewConfigStore.Instance?.TournamentSelectionScreen.Asset is { } list)
        {
            root.Show(list);
        }

        Log.Info("[ui] Tournaments scene ready");
    }

    private static void ShapeProfile(MetaPlayer player, CarData[] cars)
    {
        while (player.Level < Level)
        {
            player.LevelUp();
        }

        if (PropSettings.Instance is { } props)
        {
            player.Inventory.SetPropsValue(props.SoftCurrency.Asset!, 5000);
            player.Inventory.SetPropsValue(props.HardCurrency.Asset!, 120);
            player.Inventory.SetPropsValue(props.Fuel.Asset!, 10);
        }

        foreach (var name in new[] { "car_kestrel", "car_titan" })
        {
            if (cars.FirstOrDefault(c => c.Name == name) is { } car)
            {
                player.AddCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = car }), makeCurrent: name == "car_kestrel");
            }
        }
    }

    // The street cup bought and active with its first race won (second of six on points); the others as the content makes them.
    private static TournamentInfo? ShapeTournaments(TournamentManager tournaments)
    {
        if (tournaments.Tournaments.FirstOrDefault(t => ((DataObject)t).Name == "tournament_street_cup") is not { FastRaces: [var first, ..] } street
            || first.Asset is not { } stage)
        {
            Log.Error("[ui] The showcase has no street cup");
            return null;
        }

        tournaments.BuyTournament(street);
        tournaments.ActivateTournament(street);
        var info = tournaments.GetTournamentInfo(street);
        tournaments.CanEnterTournamentRace(info, stage);
        info.GetFastRaceInfo(stage, createIfMissing: true)!.Completed = true;
        info.PointsPerRace.Add(200);
        int[] points = [300, 100, 50, 25, 0];
        for (var i = 0; i < info.Racers.Count; i++)
        {
            info.Racers[i].Points = i < points.Length ? points[i] : 0;
            info.Racers[i].Place = i == 0 ? 1 : i + 2;
        }

        info.Place = 2;
        return info;
    }

    private static void Open<T>(UIViewManager manager, UIViewConfig? config, Action<T> init)
        where T : class
    {
        if (config != null)
        {
            manager.Show(config, init);
        }
    }

    private static void Wire(SceneObject menu, string name, Action action)
    {
        if (menu.Find(name)?.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(action);
        }
        else
        {
            Log.Warning($"[ui] The showcase menu has no button '{name}'");
        }
    }
}
