using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.RaceResult;

/// <summary>
/// The "ui-results" developer scenes: the results screen over a fixture result, in the language the scene names,
/// with a menu whose buttons open each case afresh: "First" (a quick race won), "Lost" (a street-cup stage lost at
/// third place), "Tournament" (the street cup's results after its last stage was won) and "NoRace" (the street cup's
/// results with no race finished in this run). Each case builds the services the screen asks for anew, standing in
/// for the game's container; nothing is saved.
/// </summary>
public sealed class RaceResultsShowcase : Component
{
    /// <summary>The cases, by their menu buttons' names.</summary>
    public static readonly string[] Variants = ["First", "Lost", "Tournament", "NoRace"];

    [SerializeField]
    private SceneTemplate? _interfaceRoot = null;

    [SerializeField]
    private SceneTemplate? _backButton = null;

    [SerializeField]
    private SceneTemplate? _menu = null;

    [SerializeField]
    private string _language = string.Empty;

    /// <summary>The case opened when the scene is up.</summary>
    [SerializeField]
    private string _variant = "First";

    private DiContainer? _container;
    private SceneObject? _root;

    /// <summary>The interface's view manager of the case shown.</summary>
    public UIViewManager? Manager { get; private set; }

    /// <summary>The case shown.</summary>
    public string Variant => _variant;

    /// <summary>Shows <paramref name="variant"/> (one of <see cref="Variants"/>) on fresh services.</summary>
    public void Open(string variant)
    {
        if (!Variants.Contains(variant))
        {
            Log.Error("[ui] The results showcase has no case '" + variant + "'");
            return;
        }

        _variant = variant;
        Build();
    }

    protected override void Start() => StartAsync().Forget();

    protected override void OnDestroy() => _container?.Dispose();

    private async Task StartAsync()
    {
        await ShowcaseServices.PrepareAsync(_language);
        if (!IsDestroyed)
        {
            Open(_variant);
        }
    }

    private void Build()
    {
        if (_interfaceRoot == null || _backButton == null || ViewConfigStore.Instance?.RaceResultsScreen.Asset is not { } results)
        {
            return;
        }

        _root?.Destroy();
        _container?.Dispose();
        var scenes = SceneObject.Manager;
        _container = ShowcaseServices.Build(new GameEventBroker(), scenes);
        ShapeProfile(_container.Resolve<MetaPlayer>());
        var (root, views) = ShowcaseServices.OpenInterface(_container, _interfaceRoot, _backButton, SceneObject, ShowcaseServices.BindRaces);
        _root = root.SceneObject;
        Manager = root;
        WireMenu(_container.Resolve<IPrefabInstanceFactory>(), root);

        var races = views.Resolve<RacesManager>();
        var cup = DataBase.GetAllData<TournamentData>().OrderBy(t => t.SortingOrder).FirstOrDefault();
        var racers = DataBase.GetAllData<RacerPersonData>();
        TournamentInfo? standings = null;
        switch (_variant)
        {
            case "First":
                races.HandleRaceFinished(Result(null, 1, racers, 2500, 120));
                break;
            case "Lost" when cup != null:
                views.Resolve<TournamentManager>().ActivateTournament(cup);
                races.HandleRaceFinished(Result(cup, 3, racers, 500, 40));
                break;
            case "Tournament" when cup != null:
                races.HandleRaceFinished(Result(cup, 1, racers, 3000, 200));
                standings = Standings(cup, racers);
                break;
            case "NoRace" when cup != null:
                standings = Standings(cup, racers);
                break;
        }

        root.Show<RaceResultsView>(results, v =>
        {
            if (standings != null)
            {
                v.IsTournamentResults = true;
                v.SetTournament(standings);
            }
        });
        Log.Info("[ui] Results scene ready: " + _variant);
    }

    private void WireMenu(IPrefabInstanceFactory factory, UIViewManager root)
    {
        if (_menu == null)
        {
            return;
        }

        var menu = factory.Instantiate(_menu, root.SceneObject);
        foreach (var variant in Variants)
        {
            if (menu.Find(variant)?.GetComponent<Button>() is { } button)
            {
                button.OnClick.AddListener(() => OpenLaterAsync(variant).Forget());
            }
            else
            {
                Log.Warning($"[ui] The results menu has no button '{variant}'");
            }
        }
    }

    // A case rebuilds the interface that holds the button: it opens once the press is over.
    private async Task OpenLaterAsync(string variant)
    {
        await MainThread.NextFrame();
        if (!IsDestroyed)
        {
            Open(variant);
        }
    }

    private static void ShapeProfile(MetaPlayer player)
    {
        for (var i = 0; i < 3; i++)
        {
            player.LevelUp();
        }

        if (GameSettings.Instance?.DefaultAvatar.Asset is { } avatar)
        {
            player.Inventory.AddProps(avatar, 1);
            player.Avatar = avatar;
        }

        if (DataBase.GetAllData<CarData>().FirstOrDefault(c => c.Name == "car_kestrel") is { } car)
        {
            player.AddCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = car }), makeCurrent: true);
        }
    }

    // Five racers, the player at the place given, a second and a bit apart; a reward of soft currency, experience
    // and the first part of the content.
    private static GamePlay.RaceResult Result(TournamentData? tournament, int place, RacerPersonData[] racers, int soft, int exp)
    {
        var result = new GamePlay.RaceResult
        {
            Tournament = tournament,
            FastRace = tournament?.FastRaces.FirstOrDefault().Asset ?? DataBase.GetAllData<FastRaceData>().FirstOrDefault(),
            PlayerPlace = place,
        };
        for (var i = 1; i <= 5; i++)
        {
            var bot = i < place ? i - 1 : i - 2;
            result.Racers.Add(new GamePlay.RaceResult.RacerStats
            {
                IsPlayer = i == place,
                Place = i,
                Car = i == place ? null : new RovakDesc { Name = bot < racers.Length ? racers[bot].Title : "Bot " + i },
                Time = RaceTime.FromSeconds(83.5 + (i * 1.27)),
            });
        }

        var props = new List<Reward.PropsCount>();
        Add(props, PropSettings.Instance?.SoftCurrency.Asset, soft);
        Add(props, PropSettings.Instance?.HardCurrency.Asset, 10);
        Add(props, PropSettings.Instance?.ExpProp.Asset, exp);
        Add(props, DataBase.GetAllData<CarUnitPartData>().FirstOrDefault(), 1);
        result.Reward = new Reward { Props = [.. props] };
        return result;
    }

    // A won cup: the player first, four opponents behind.
    private static TournamentInfo Standings(TournamentData cup, RacerPersonData[] racers) => new()
    {
        Id = cup,
        Place = 1,
        Racers = [.. racers.Take(4).Select((r, i) => new RacerStats { Id = r, Place = i + 2 })],
    };

    private static void Add(List<Reward.PropsCount> props, PropData? prop, int count)
    {
        if (prop != null)
        {
            props.Add(new Reward.PropsCount { Prop = new DataId<PropData>(prop), Count = count });
        }
    }
}
