/*
 * Drives a whole headless game through KeyNavigator, so a view that opens but cannot be reached or
 * left by keys fails here. Lobby starts the rig, attaches the navigator, raises the player's level
 * and clears the popups; it has to run before anything that reads Rig. Go then walks to a named
 * place from the lobby, building longer routes from shorter ones, and ToLobby walks home by Back.
 * Views are matched by config name, and failure messages carry the navigator's position from
 * Where.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.Root;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.UI.Garage;
using Veltrand.UI.Tournaments;
using Veltrand.UI.UIBase;
using Xunit.Abstractions;

namespace Veltrand.Game.Tests.UI.Loop;

/// <summary>
/// Every screen and popup of the lobby's side of the game, opened by keys as a player would, answers Back from
/// Escape and from pad B by leading where the player came from, with no popup left standing.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class BackEverywhereTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Upper limit for waits that cross a game state change; RunUntil returns false when it runs
    /// out, so the assertion reports a message instead of the test hanging.
    /// </summary>
    private const int Patience = 6000;

    /// <summary>
    /// Made before the rig, because the rig takes this navigator's input when it is constructed.
    /// </summary>
    private readonly KeyNavigator _keys = new();
    /// <summary>
    /// Null until Lobby runs, which is why Dispose tolerates null while Rig does not.
    /// </summary>
    private GameRootRig? _rig;

    public void Dispose() => _rig?.Dispose();

    private GameRootRig Rig => _rig!;

    private UIViewManager Views => Rig.Root!.Container.Resolve<UIViewManager>();

    private MetaPlayer Player => Rig.Root!.Container.Resolve<MetaPlayer>();

    private static ViewConfigStore Store => ViewConfigStore.Instance!;

    /// <summary>Row: where the player goes (by keys from the lobby), the view that opens, where Back leads (screen, popup over it).</summary>
    public static TheoryData<string, string, string, string?> Rows => new()
    {
        // The lobby is home: Back there does nothing.
        { "lobby", "LobbyScreen", "LobbyScreen", null },
        { "mode popup", "ModeSelectionPopup", "LobbyScreen", null },
        { "garage", "GarageScreen", "LobbyScreen", null },
        { "garage of a quick race", "GarageScreen", "LobbyScreen", null },
        { "upgrade screen", "UpgradeScreen", "GarageScreen", null },
        { "unit popup", "CarUnitPopup", "UpgradeScreen", null },
        // The part popup hands the player back to the unit popup it came from.
        { "part popup", "PartInstallPopup", "UpgradeScreen", "CarUnitPopup" },
        { "car purchase popup", "CarPurchasePopup", "GarageScreen", null },
        { "no-money popup", "NoMoneyPopup", "GarageScreen", "CarPurchasePopup" },
        { "refuel popup", "RefuelPopup", "GarageScreen", null },
        { "refuel popup from the money panel", "RefuelPopup", "LobbyScreen", null },
        // The bank leads to the lobby, whatever opened it, and takes no popup along.
        { "bank from the no-money popup", "BankScreen", "LobbyScreen", null },
        { "tournament list", "TournamentSelectionScreen", "TournamentSelectionScreen", "ModeSelectionPopup" },
        { "tournament screen", "TournamentScreen", "TournamentSelectionScreen", null },
        { "standings", "TournamentProgressPopup", "TournamentScreen", null },
        { "start race screen", "StartEpisodeRaceScreen", "TournamentScreen", null },
        { "garage of a tournament race", "GarageScreen", "TournamentScreen", null },
        { "bank", "BankScreen", "LobbyScreen", null },
        { "bank from the money panel", "BankScreen", "LobbyScreen", null },
        { "settings", "SettingsPopup", "LobbyScreen", null },
        { "settings from the avatar", "SettingsPopup", "LobbyScreen", null },
        // The settings close when the avatars open.
        { "avatar popup", "AvatarSelectionPopup", "LobbyScreen", null },
        // Back first ends the edit or closes the open list: the settings stay.
        { "name field", "SettingsPopup", "LobbyScreen", "SettingsPopup" },
        { "language list", "SettingsPopup", "LobbyScreen", "SettingsPopup" },
        { "apply settings popup", "ApplySettingsPopup", "LobbyScreen", "SettingsPopup" },
        { "congratulations", "CongratulationsPopup", "LobbyScreen", null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void BackFromEscapeAndFromPadBLeadsWhereThePlayerCameFrom(string row, string opens, string screen, string? popup)
    {
        Lobby();
        // Both devices run in one game, so the second pass meets whatever the first left in the
        // profile, such as a bought tournament entry or a higher level.
        foreach (var (device, name) in new[] { (KeyDevice.Keys, "Escape"), (KeyDevice.DPad, "pad B") })
        {
            _keys.Device = device;
            // Refilled on each pass because some rows spend or empty the wallet. It has to come
            // before Go: the no-money routes set both currencies to zero inside it, and a refill
            // afterwards would undo that.
            Player.Inventory.SetPropsValue(PropSettings.Instance!.SoftCurrency.Asset!, 100000);
            Player.Inventory.SetPropsValue(PropSettings.Instance!.HardCurrency.Asset!, 1000);
            Go(row);
            Assert.True(IsOpen(opens), $"{row} by {device}: {opens} did not open; {_keys.Where()}");
            // Beyond the one button on the route, each live control of the top view must be
            // reachable by Navigate steps and answer Submit.
            Assert.True(_keys.Unpressable() is [], $"{row}: keys cannot press " + string.Join(", ", _keys.Unpressable()));
            _keys.Back();
            Rig.Frames(3);
            // Both halves matter: the screen alone would miss a popup left over it. For the part
            // popup, Back must give UpgradeScreen with CarUnitPopup on top; a null popup means
            // none may remain.
            Assert.True(Views.GetCurrentScreen()?.Name == screen && TopPopup() == popup, $"{row}: {name} led to {_keys.Where()}, not {screen} [{popup}]");
            output.WriteLine($"{row}: {name} -> {_keys.Where()}");
            // The next pass starts its route from the lobby, so this one has to end there.
            ToLobby();
        }
    }

    [Fact]
    public void InARaceBackPausesAndResumesAndAfterItTheCardsAndTheResultsAnswerBack()
    {
        Lobby(AutoPlayLoopTests.BoxForEveryPlace);
        var pause = Rig.Root!.Container.Resolve<GamePauseService>();
        // The outer device enters the race and leaves the results; the inner loop pauses and
        // resumes with each device, giving four combinations over two races.
        foreach (var device in new[] { KeyDevice.Keys, KeyDevice.DPad })
        {
            _keys.Device = device;
            Go("garage of a quick race");
            Press("GarageScreen", "Start");
            // The active state alone is not enough: a requested state still pending would mean
            // another switch is under way.
            Assert.True(Rig.RunUntil(() => Rig.States.ActiveState is RaceState && Rig.States.RequestedState == null, Patience), $"{device}: {_keys.Where()}\n" + string.Join("\n", Rig.Messages.TakeLast(20)));
            Rig.Frames(120);

            foreach (var back in new[] { KeyDevice.Keys, KeyDevice.DPad })
            {
                _keys.Device = back;
                // The first Back opens the pause popup and stops the game, and the second closes
                // it and resumes. Popup and pause service are checked together, so neither can
                // change without the other.
                _keys.Back();
                Rig.Frames(3);
                Assert.True(IsOpen("RacePausePopup") && pause.IsPaused, $"{back}: Back in the race led to {_keys.Where()}");
                Assert.True(_keys.Unpressable() is [], "the pause popup: keys cannot press " + string.Join(", ", _keys.Unpressable()));
                _keys.Back();
                Rig.Frames(3);
                Assert.True(!IsOpen("RacePausePopup") && !pause.IsPaused && IsOpen("RaceScreen"), $"{back}: Back in the pause popup led to {_keys.Where()}");
            }

            // The inner loop ends on the pad, so the keyboard pass has to take its own device back
            // here.
            _keys.Device = device;
            // The race is ended by sending the finish event for the player's current car, not by
            // driving to the line.
            Rig.Root!.Container.Resolve<IGameEventSender>().SendEvent<PlayerFinishedRaceGameEvent>(e => e.MetaCar = Player.CurrentCar);
            Assert.True(Rig.RunUntil(() => IsOpen("SelectRewardPopup"), Patience), $"{device}: no reward cards; {_keys.Where()}");
            Rig.Frames(10);
            // Back on the cards closes them and uncovers the results, which are checked for
            // unreachable controls before the next Back leaves them.
            _keys.Back();
            Rig.Frames(3);
            Assert.True(_keys.Unpressable() is [], "the results: keys cannot press " + string.Join(", ", _keys.Unpressable()));
            Assert.True(!IsOpen("SelectRewardPopup") && Views.GetCurrentScreen()?.Name == "RaceResultsScreen", $"{device}: Back on the cards led to {_keys.Where()}");
            _keys.Back();
            // Leaving the results changes the game state from race to meta, so this waits on a
            // condition where a popup needs just a few frames.
            Assert.True(Rig.RunUntil(() => Rig.States.ActiveState is MetaState && Views.GetCurrentScreen() == Store.LobbyScreen.Asset, Patience), $"{device}: Back on the results led to {_keys.Where()}");
            Rig.Frames(30);
            output.WriteLine($"race by {device}: {_keys.Where()}");
        }

        // One race for each pass of the outer loop.
        Assert.Equal(2, Player.RaceCount);

        // The second race brings the rating prompt over the lobby.
        Assert.True(IsOpen("RateUsPopup"), _keys.Where());
        _keys.Back();
        Rig.Frames(3);
        Assert.True(Views.GetCurrentScreen() == Store.LobbyScreen.Asset && TopPopup() == null, "Back on the rating prompt led to " + _keys.Where());
    }

    [Fact]
    public void AKeysPlayerFindsTheSelectionInEachViewThatComesAndBackWhereItWasWhenAPopupCloses()
    {
        Lobby();
        // The object itself is kept, so the later check proves that the selection returned to this
        // very button and not merely to some control of the lobby.
        var play = View("LobbyScreen").SceneObject.Find("Play")!;
        _keys.Press(play);
        Rig.Frames(3);
        Assert.True(_keys.Selected?.IsUnder(View("ModeSelectionPopup").SceneObject) == true, "the popup took no selection: " + _keys.Where());

        _keys.Back();
        Rig.Frames(3);
        Assert.Equal(play, _keys.Selected);

        // A new screen takes its own first control (its Back, top left): the first Enter already presses it.
        _keys.Press(View("LobbyScreen").SceneObject.Find("Garage")!);
        Rig.Frames(3);
        Assert.Equal(View("GarageScreen").SceneObject.Find("Back"), _keys.Selected);
        // Submit acts on the current selection without any Navigate step, so reaching the lobby
        // proves that Back was already selected. Press would have walked there first and proved
        // nothing.
        _keys.Submit();
        Rig.Frames(3);
        Assert.Equal(Store.LobbyScreen.Asset, Views.GetCurrentScreen());
    }

    [Fact]
    public void EnterWithTheSelectionUnderAPopupPressesNothingBehindItAndSelectsInThePopup()
    {
        Lobby();
        var play = View("LobbyScreen").SceneObject.Find("Play")!;

        // A mouse click selects what it pressed; the popup it opened comes over it.
        var at = play.GetComponent<RectTransform>()!.ScreenBounds().Center;
        // Screen bounds count y from the bottom and the pointer from the top, hence the flip: on a
        // screen 1,000 high, a centre at y 300 is pointed at with 700.
        _keys.Input.Next.PointerPosition = new System.Numerics.Vector2(at.X, Rig.Host.Ui.ScreenSize.Y - at.Y);
        // Held for one frame and released in the next, which the interface reads as a click.
        _keys.Input.Next.SetButton(Engine.Input.MouseButton.Left, true);
        Rig.Frames(1);
        _keys.Input.Next.SetButton(Engine.Input.MouseButton.Left, false);
        Rig.Frames(3);
        Assert.Equal(play, _keys.Selected);
        // The log is counted before and after Enter, because the popup is open already: a second
        // press of Play behind it would show up as one more message, not as a different view.
        var shown = Rig.Messages.Count(m => m == "[ui] Show ModeSelectionPopup");
        _keys.Submit();
        Rig.Frames(3);
        Assert.Equal(shown, Rig.Messages.Count(m => m == "[ui] Show ModeSelectionPopup"));
        Assert.True(_keys.Selected?.IsUnder(View("ModeSelectionPopup").SceneObject) == true, _keys.Where());
    }

    /// <summary>
    /// Assumes the lobby stands alone, and leaves the game in the row's view without checking it;
    /// the caller does that. Rows call Go for their earlier stops: the unit popup goes through the
    /// upgrade screen, and that through the garage.
    /// </summary>
    private void Go(string row)
    {
        switch (row)
        {
            case "lobby":
                break;
            case "mode popup":
                Press("LobbyScreen", "Play");
                break;
            case "garage":
                Press("LobbyScreen", "Garage");
                break;
            case "garage of a quick race":
                Go("mode popup");
                Press("ModeSelectionPopup", "Panel/Quick");
                break;
            case "upgrade screen":
                Go("garage");
                Press("GarageScreen", "Upgrade");
                break;
            case "unit popup":
                Go("upgrade screen");
                Press("UpgradeScreen", "Units/Engine");
                break;
            case "part popup":
                Go("upgrade screen");
                // Gives the player one of each part the units need at their current level, so that
                // the engine has a part that can be installed. This happens before the unit popup
                // opens; a widget without a unit is skipped.
                foreach (var unit in View<UpgradeView>("UpgradeScreen").UnitWidgets.Select(w => w.Unit))
                {
                    foreach (var part in unit?.CurrentLevelInfo.Parts ?? [])
                    {
                        Player.Inventory.SetPropsValue(part.Item.Asset!, 1);
                    }
                }

                Press("UpgradeScreen", "Units/Engine");
                // Activity is tested first, so inactive children are never asked for a Selectable.
                // First throws when no part can be pressed.
                Press(View("CarUnitPopup").SceneObject.Find("Panel/Parts")!.Children.First(p => p.ActiveInHierarchy && p.GetComponent<Selectable>()!.IsInteractable()));
                break;
            case "no-money popup":
                // Emptied before the route starts, so that Buy meets an empty wallet and leads to
                // the no-money popup.
                Player.Inventory.SetPropsValue(PropSettings.Instance!.SoftCurrency.Asset!, 0);
                Player.Inventory.SetPropsValue(PropSettings.Instance!.HardCurrency.Asset!, 0);
                Go("car purchase popup");
                Press("CarPurchasePopup", "Panel/Buy");
                break;
            case "bank from the no-money popup":
                Go("no-money popup");
                Press("NoMoneyPopup", "Panel/Shop");
                break;
            case "refuel popup from the money panel":
                Player.Inventory.SetPropsValue(PropSettings.Instance!.Fuel.Asset!, 0);
                Press("MoneyPanel", "Fuel/Plus");
                break;
            case "car purchase popup":
                Go("garage");
                var garage = View<GarageView>("GarageScreen");
                // Takes the first card whose car is not among the player's own, since an owned one
                // would not lead to a purchase.
                var other = garage.CardWidgets.First(c => Player.Cars.All(o => o.CarId.Asset != c.Key)).Value;
                Press(other.SceneObject);
                Press("GarageScreen", "Get");
                break;
            case "refuel popup":
                // With no fuel, Start brings the refuel popup instead of the race.
                Player.Inventory.SetPropsValue(PropSettings.Instance!.Fuel.Asset!, 0);
                Go("garage of a quick race");
                Press("GarageScreen", "Start");
                break;
            case "tournament list":
                Press("LobbyScreen", "Tournaments");
                break;
            case "tournament screen":
                Go("tournament list");
                var card = View<TournamentSelectionView>("TournamentSelectionScreen").Widgets.First(w => w.Status is { IsLocked: false }).SceneObject;
                // The entry is bought when the card shows an active Buy button. When it shows
                // none, as may happen on the second device's pass, the card is pressed straight
                // away.
                if (card.Find("Buy") is { ActiveInHierarchy: true } buy)
                {
                    Press(buy);
                }

                Press(card);
                break;
            case "standings":
                Go("tournament screen");
                Press("TournamentScreen", "Info");
                break;
            case "start race screen":
                Go("tournament screen");
                // Skips race widgets that have no button or a disabled one.
                Press(View<TournamentView>("TournamentScreen").RaceWidgets.First(w => w.Button is { Interactable: true }).SceneObject);
                break;
            case "garage of a tournament race":
                Go("start race screen");
                Press("StartEpisodeRaceScreen", "Start");
                break;
            case "bank":
                Press("LobbyScreen", "Shop");
                break;
            case "bank from the money panel":
                Press("MoneyPanel", "Soft/Plus");
                break;
            case "settings":
                Press("SettingsButtonPanel", "Button");
                break;
            case "settings from the avatar":
                Press("LobbyScreen", "Player/Avatar");
                break;
            case "avatar popup":
                Go("settings");
                Press("SettingsPopup", "Panel/Avatar");
                break;
            case "name field":
                Go("settings");
                Press("SettingsPopup", "Panel/NameButton");
                break;
            case "language list":
                Go("settings");
                Press("SettingsPopup", "Panel/Language");
                break;
            case "apply settings popup":
                Go("settings");
                // Picks a quality other than the stored one, so there is a change to confirm: a
                // stored 0 presses High, anything else presses Low.
                Press("SettingsPopup", Rig.Root!.Container.Resolve<ClientSettings>().Quality == 0 ? "Panel/High" : "Panel/Low");
                break;
            case "congratulations":
                // No button leads here: the level-up itself brings the popup, and the frames let
                // it appear.
                Player.LevelUp();
                Rig.Frames(5);
                break;
            default:
                throw new ArgumentException("no such row: " + row);
        }
    }

    private void Lobby(Action<string>? content = null)
    {
        // The order is fixed: the rig needs the input at construction, Start creates the root, and
        // Attach throws while there is no root.
        _rig = new GameRootRig(content, input: _keys.Input);
        Rig.Start();
        _keys.Attach(Rig);
        Assert.True(Rig.RunUntil(() => Rig.States.ActiveState is MetaState && Views.GetCurrentScreen() == Store.LobbyScreen.Asset, Patience), string.Join("\n", Rig.Messages.TakeLast(20)));
        // The lobby being current does not show that the first launch is over, so that is awaited
        // separately, with RunUntil's default limit.
        Assert.True(Rig.RunUntil(() => !Rig.Root!.Container.Resolve<ClientSettings>().FirstLaunch));

        // A player some races on: the garage and the tournaments open.
        while (Player.Level < 4)
        {
            Player.LevelUp();
        }

        Rig.Frames(5);
        ToLobby();
    }

    // Back until the lobby stands alone (the congratulations of the levels come first).
    private void ToLobby()
    {
        // Tests before each press, so a lobby already alone gets no Back. From the upgrade screen
        // it takes two, through the garage; the cap of 8 turns a Back that leads nowhere into the
        // failure below instead of an endless loop.
        for (var i = 0; i < 8 && !(Views.GetCurrentScreen() == Store.LobbyScreen.Asset && TopPopup() == null); i++)
        {
            _keys.Back();
            Rig.Frames(3);
        }

        Assert.True(Views.GetCurrentScreen() == Store.LobbyScreen.Asset && TopPopup() == null, "Back does not lead to the lobby: " + _keys.Where());
    }

    /// <summary>
    /// Takes the last popup in the manager's list as the top one. Screens and panels are filtered
    /// out, so null means that no popup is open, whatever panels stand.
    /// </summary>
    private string? TopPopup() => Views.Widgets.LastOrDefault(c => c.UIViewType == UIViewType.Popup)?.Name;

    private bool IsOpen(string config) => Views.Widgets.Any(c => c.Name == config);

    /// <summary>
    /// The cast throws if the open view is of another type than the row expects.
    /// </summary>
    private T View<T>(string config)
        where T : BehaviourView => (T)View(config);

    /// <summary>
    /// Searches just the open views, so a route that went astray fails here with the navigator's
    /// position instead of a null reference later.
    /// </summary>
    private BehaviourView View(string config) =>
        Views.GetView(Views.Widgets.FirstOrDefault(c => c.Name == config) ?? throw new InvalidOperationException($"{config} is not open; {_keys.Where()}"))!;

    private void Press(string config, string path) =>
        Press(View(config).SceneObject.Find(path) ?? throw new InvalidOperationException($"no {path} in {config}"));

    /// <summary>
    /// The navigator walks to the button step by step and throws if it is not live under the top
    /// view, so a route cannot press what a popup covers. The extra frames let the view it opens
    /// settle before the next lookup.
    /// </summary>
    private void Press(SceneObject button)
    {
        _keys.Press(button);
        Rig.Frames(5);
    }
}
