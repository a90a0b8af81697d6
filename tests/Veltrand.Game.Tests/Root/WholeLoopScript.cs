using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Ecs;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.UI.Garage;
using Veltrand.UI.Popups;
using Veltrand.UI.RaceResult;
using Veltrand.UI.Tournaments;
using Veltrand.UI.UIBase;
using Xunit.Sdk;

namespace Veltrand.Game.Tests.Root;

/// <summary>
/// The whole game loop as a player plays it, written once over a presser (a mouse, or keys and a pad): a quick
/// race started short of fuel, the garage's cars and upgrades, and a tournament raced stage by stage from its
/// screen to its results. The races are driven by the unattended player's driver, flat out: the starter car holds
/// the starter tracks without braking and outruns the bots. Frames are steps of 1/60 s.
/// </summary>
internal sealed class WholeLoopScript
{
    /// <summary>The car the loop gets with its cards, selects and levels.</summary>
    public const string CarToGet = "car_titan";

    /// <summary>The car the save starts with.</summary>
    public const string StarterCar = "car_kestrel";

    public const string Tournament = "tournament_street_cup";

    public const int StageCount = 3;

    // Frames a screen may take to stand after what opens it (the lobby after a race takes a scene load).
    private const int Patience = 1200;

    // Frames a race may take from the start button to its results.
    private const int RaceFrames = 60 * 60 * 4;

    // Frames after a press before the next look, as a person reads what it opened and its animations end.
    private const int LookFrames = 20;

    private readonly GameRootRig _rig;
    private readonly IWholeLoopPresser _presser;
    private readonly AutoPlayDriver _driver;
    private readonly UIViewManager _views;
    private readonly GameStateManager _states;
    private readonly RacesManager _races;
    private readonly MetaPlayer _player;

    public WholeLoopScript(GameRootRig rig, IWholeLoopPresser presser)
    {
        _rig = rig;
        _presser = presser;
        var container = rig.Root!.Container;
        _views = container.Resolve<UIViewManager>();
        _states = container.Resolve<GameStateManager>();
        _races = container.Resolve<RacesManager>();
        _player = container.Resolve<MetaPlayer>();
        var scenes = container.Resolve<SceneManager>();
        _driver = new AutoPlayDriver(scenes.CreateKeptObject("whole loop"), container.Resolve<SimulationWorldService>(), cruise: float.MaxValue);
    }

    /// <summary>What the loop did, a line a step.</summary>
    public List<string> Steps { get; } = [];

    /// <summary>The finished races, in order.</summary>
    public List<RaceResult> Results { get; } = [];

    /// <summary>The reward tiles each results screen showed, in order.</summary>
    public List<int> RewardTiles { get; } = [];

    /// <summary>Reward cards picked, per results screen.</summary>
    public List<int> CardsPicked { get; } = [];

    /// <summary>The tournament the tournament results showed.</summary>
    public TournamentInfo? TournamentResults { get; private set; }

    /// <summary>Reward cards bought, per dealing of cards.</summary>
    public List<int> CardsBought { get; } = [];

    /// <summary>Results screens left by their lobby button.</summary>
    public int ResultsLeft { get; private set; }

    private static ViewConfigStore Store => ViewConfigStore.Instance ?? throw new XunitException("no view configurations");

    public void Play()
    {
        ToLobby();
        QuickRace();
        Garage();
        TournamentRun();
    }

    /// <summary>Boot to the lobby, every popup over it answered.</summary>
    public void ToLobby()
    {
        // The congratulations of the save's levels stand over the download screen already.
        for (var i = 0; i < 6000 && !IsLobby(); i++)
        {
            if (_views.Widgets.Any(c => c.UIViewType == UIViewType.Popup))
            {
                ClearLobby();
            }

            Frame();
        }

        Until(IsLobby, "the lobby after the boot");
        ClearLobby();
    }

    /// <summary>Lobby, play, quick, start short of fuel, the fuel bought, start, the race, its results, the lobby.</summary>
    public void QuickRace()
    {
        Press(Store.LobbyScreen.Asset!, "Play");
        Press(Store.ModeSelectionPopup.Asset!, "Panel/Quick");
        Press(Store.GarageScreen.Asset!, "Start");
        Press(Store.RefuelPopup.Asset!, "Panel/Buy");
        Until(() => !IsOpen(Store.RefuelPopup.Asset!), "the fuel popup closed by its buy");
        Press(Store.GarageScreen.Asset!, "Start");
        RaceAndResults();
        Until(() => IsLobby(), "the lobby after the quick race's results", Patience * 3);
        ClearLobby();
    }

    /// <summary>
    /// The garage: filters and cards browsed, the car got with its cards, selected and levelled; on the upgrade screen
    /// the nitro unit's two parts installed, the unit levelled, and a part of its new level installed.
    /// </summary>
    public void Garage()
    {
        Press(Store.LobbyScreen.Asset!, "Garage");
        var garage = View<GarageView>(Store.GarageScreen.Asset!);
        foreach (var filter in garage.Filters.Where(f => f.SceneObject.ActiveInHierarchy).ToList())
        {
            ShowFilter(garage, filter);
            foreach (var car in garage.VisibleCards.ToList())
            {
                ShowCard(garage, car);
            }
        }

        // The bought car becomes the one driven; the starter is chosen again before the bought one is selected.
        ShowCar(garage, CarToGet);
        Press(Store.GarageScreen.Asset!, "Get");
        Press(Store.CarPurchasePopup.Asset!, "Panel/Buy");
        Until(() => !IsOpen(Store.CarPurchasePopup.Asset!), "the purchase popup closed by its buy");
        Select(garage, StarterCar);
        Select(garage, CarToGet);
        Press(Store.GarageScreen.Asset!, "LevelUp");
        Press(Store.CarPurchasePopup.Asset!, "Panel/Buy");
        Until(() => !IsOpen(Store.CarPurchasePopup.Asset!), "the car level popup closed by its buy");
        Press(Store.GarageScreen.Asset!, "Upgrade");
        View<UpgradeView>(Store.UpgradeScreen.Asset!);
        Press(Store.UpgradeScreen.Asset!, "Units/Nitro");
        Press(Store.CarUnitPopup.Asset!, "Panel/Parts/Part0");
        Press(Store.PartInstallPopup.Asset!, "Panel/Buy");
        Press(Store.CarUnitPopup.Asset!, "Panel/Parts/Part1");
        Press(Store.PartInstallPopup.Asset!, "Panel/Buy");
        Press(Store.CarUnitPopup.Asset!, "Panel/Buy");
        ClosePopups();

        // A part of the unit's new level, so one stands installed.
        Press(Store.UpgradeScreen.Asset!, "Units/Nitro");
        Press(Store.CarUnitPopup.Asset!, "Panel/Parts/Part0");
        Press(Store.PartInstallPopup.Asset!, "Panel/Buy");
        ClosePopups();
        Back("the upgrade screen");
        View<GarageView>(Store.GarageScreen.Asset!);
        Back("the garage");
        Until(IsLobby, "the lobby after the garage");
        ClearLobby();
    }

    /// <summary>
    /// The tournament bought on its list, its stages raced one by one from its screen's race tiles, won, and its
    /// results; the list and the first start screen are left once with Back on the way.
    /// </summary>
    public void TournamentRun()
    {
        // The list's Back is the mode popup, whose tournament choice leads to the list again.
        Press(Store.LobbyScreen.Asset!, "Tournaments");
        View<TournamentSelectionView>(Store.TournamentSelectionScreen.Asset!);
        Back("the tournament list");
        Press(Store.ModeSelectionPopup.Asset!, "Panel/Tournament");
        var list = View<TournamentSelectionView>(Store.TournamentSelectionScreen.Asset!);
        Until(() => list.Widgets.Any(w => AssetName(w.Tournament) == Tournament), "the card of " + Tournament);
        var card = list.Widgets.First(w => AssetName(w.Tournament) == Tournament);
        Press(card.SceneObject.Find("Buy") ?? throw Fault("no buy button on the card"), "buy " + Tournament);
        Press(card.SceneObject, "open " + Tournament);
        for (var stage = 1; stage <= StageCount; stage++)
        {
            PressTile(stage);
            if (stage == 1)
            {
                // The start screen's Back is the tournament screen.
                View<StartRaceView>(Store.StartEpisodeRaceScreen.Asset!);
                Back("the start screen");
                Until(() => !IsOpen(Store.StartEpisodeRaceScreen.Asset!), "the start screen closed by Back");
                PressTile(stage);
            }

            Press(Store.StartEpisodeRaceScreen.Asset!, "Start");
            Press(Store.GarageScreen.Asset!, "Start");
            RaceAndResults();
            Until(() => _states.ActiveState is MetaState && _states.RequestedState == null && IsOpen(Store.TournamentScreen.Asset!), $"the tournament screen after stage {stage}", Patience * 3);
        }

        Press(Store.TournamentScreen.Asset!, "Finish");
        var results = View<RaceResultsView>(Store.RaceResultsScreen.Asset!);
        Look();
        TournamentResults = results.FinishedTournament;
        Log($"the tournament's results: {results.RewardWidgets.Count} reward tile(s), cards {IsOpen(Store.SelectRewardPopup.Asset!)}");
        LeaveResults();
        Until(IsLobby, "the lobby after the tournament's results", Patience * 3);
        ClearLobby();
    }

    // The race from the start press to its results, then the results left.
    private void RaceAndResults()
    {
        Until(() => _states.ActiveState is RaceFinishedState && IsOpen(Store.RaceResultsScreen.Asset!), "the race's results", RaceFrames);
        var result = _races.LastRaceResult ?? throw Fault("a race finished without a result");
        Results.Add(result);
        var results = View<RaceResultsView>(Store.RaceResultsScreen.Asset!);
        Look();
        RewardTiles.Add(results.RewardWidgets.Count);
        Log($"race {Results.Count}: {result.FastRace?.Name}, place {result.PlayerPlace}, {results.RewardWidgets.Count} reward tile(s)");
        LeaveResults();
    }

    // The reward cards over the results, when dealt: two picked (the first is the free one, the second shows its
    // face), the rest bought while there is money, then next; then the results' lobby button.
    private void LeaveResults()
    {
        var picked = 0;
        if (_views.GetView<SelectRewardView>(Store.SelectRewardPopup.Asset!) is { } cards)
        {
            Until(() => cards.IsOpen, "the reward cards open");
            while (picked < 2 && cards.Widgets.FirstOrDefault(w => !w.IsClaimed && w.SceneObject.ActiveInHierarchy) is { } card)
            {
                Press(card.SceneObject, "a reward card");
                picked++;
            }

            var bought = 0;
            if (cards.Widgets.FirstOrDefault(w => w.IsPayable && !w.IsClaimed) is { } forSale)
            {
                Press(forSale.SceneObject.Find("Price") ?? throw Fault("no price on a card for sale"), "buy a reward card");
                bought++;
            }

            CardsBought.Add(bought);

            Press(Store.SelectRewardPopup.Asset!, "Next");
            Until(() => !IsOpen(Store.SelectRewardPopup.Asset!), "the reward cards closed by next");
        }

        CardsPicked.Add(picked);
        Press(Store.RaceResultsScreen.Asset!, "Lobby");
        ResultsLeft++;
    }

    // The race tile of the stage on the tournament screen.
    private void PressTile(int stage)
    {
        var screen = View<TournamentView>(Store.TournamentScreen.Asset!);
        Until(() => screen.RaceWidgets.Count == StageCount, "the tournament's race tiles");
        var tile = screen.RaceWidgets.FirstOrDefault(w => w.Number == stage) ?? throw Fault($"no tile of stage {stage}");
        Press(tile.SceneObject, $"stage {stage}'s tile");
    }

    // What stands over a screen (the unit's popup, the congratulations of its level) goes with Back.
    private void ClosePopups()
    {
        for (var round = 0; round < 10; round++)
        {
            Look();
            if (_views.Widgets.FirstOrDefault(c => c.UIViewType == UIViewType.Popup) is not { } popup)
            {
                return;
            }

            Back(popup.Name);
        }

        throw Fault("popups kept standing");
    }

    // Congratulations and other popups over the lobby go with Back, the rating prompt with its "later".
    private void ClearLobby()
    {
        for (var round = 0; round < 20; round++)
        {
            Look();
            if (Store.RateUsPopup.Asset is { } rateUs && IsOpen(rateUs))
            {
                Press(rateUs, "Panel/Later");
                continue;
            }

            if (_views.Widgets.FirstOrDefault(c => c.UIViewType == UIViewType.Popup) is { } popup)
            {
                Back("a popup over the lobby: " + popup.Name);
                continue;
            }

            return;
        }

        throw Fault("popups kept standing over the lobby");
    }

    // The asset's own name (a tournament's Name field is its title).
    private static string? AssetName(DataObject? asset) => asset?.Name;

    private bool IsLobby() => _states.ActiveState is MetaState && _states.RequestedState == null && _views.GetCurrentScreen() == Store.LobbyScreen.Asset;

    private bool IsOpen(UIViewConfig config) => _views.GetView(config) is { SceneObject.ActiveInHierarchy: true };

    private T View<T>(UIViewConfig config)
        where T : BehaviourView
    {
        Until(() => IsOpen(config), config.Name + " open");
        return _views.GetView<T>(config) ?? throw Fault(config.Name + " is no " + typeof(T).Name);
    }

    private void Select(GarageView garage, string car)
    {
        ShowCar(garage, car);
        Press(Store.GarageScreen.Asset!, "Select");
        Until(() => _player.CurrentCar?.CarId.Asset?.Name == car, car + " driven");
    }

    // The filter that shows the car, then its card.
    private void ShowCar(GarageView garage, string car)
    {
        var filter = garage.Filters.FirstOrDefault(f => f.SceneObject.ActiveInHierarchy && garage.AvailableCars.Any(c => c.CarId.Asset is { } data && data.Name == car && data.Category.Guid == f.Category?.Guid))
            ?? throw Fault("no filter shows " + car);
        ShowFilter(garage, filter);
        ShowCard(garage, garage.VisibleCards.FirstOrDefault(c => c.Name == car) ?? throw Fault("no card of " + car));
    }

    private void ShowFilter(GarageView garage, CarFilter filter)
    {
        Press(filter.SceneObject, "filter " + filter.Category?.Name);
        Until(() => garage.VisibleCards.Count > 0 && garage.VisibleCards.All(c => c.Category.Guid == filter.Category?.Guid), "the cars of " + filter.Category?.Name);
    }

    private void ShowCard(GarageView garage, CarData car)
    {
        Press(garage.CardWidgets[car].SceneObject, "card " + car.Name);
        Until(() => garage.ActiveCar == car, car.Name + " shown");
    }

    private void Press(UIViewConfig config, string path)
    {
        Until(() => Live(Find(config, path)), $"{config.Name}/{path} live");
        Press(Find(config, path)!, config.Name + "/" + path);
    }

    private SceneObject? Find(UIViewConfig config, string path) => _views.GetView(config)?.SceneObject.Find(path);

    private static bool Live(SceneObject? button) =>
        button is { ActiveInHierarchy: true, IsDestroying: false } && (button.GetComponent<Selectable>()?.IsInteractable() ?? true);

    private void Press(SceneObject button, string what)
    {
        Until(() => Live(button), what + " live");
        Log("press " + what);
        try
        {
            _presser.Press(button);
        }
        catch (InvalidOperationException e)
        {
            throw Fault(e.Message);
        }

        Until(() => !_presser.IsBusy, what + " pressed");
        Look();
    }

    private void Back(string what)
    {
        Log("back: " + what);
        _presser.Back();
        Until(() => !_presser.IsBusy, what + ": back");
        Look();
    }

    private void Look()
    {
        for (var i = 0; i < LookFrames; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        _presser.Frame();
        _driver.Frame();
        _rig.Frames(1);
        if (_rig.Root?.Failure is { } failure)
        {
            throw Fault("the game failed: " + failure);
        }
    }

    private void Until(Func<bool> done, string what, int limit = Patience)
    {
        for (var i = 0; i < limit; i++)
        {
            if (done())
            {
                return;
            }

            Frame();
        }

        if (!done())
        {
            throw Fault("never: " + what);
        }
    }

    private void Log(string line) => Steps.Add(line);

    private XunitException Fault(string what) =>
        new($"{what} (at {_states.ActiveState?.Name}, screen {_views.GetCurrentScreen()?.Name}, views {string.Join(", ", _views.Widgets.Select(w => w.Name))})\nsteps:\n{string.Join("\n", Steps.TakeLast(15))}\nlog:\n{string.Join("\n", _rig.Messages.TakeLast(30))}");
}
