/*
 * Checks the tournament screen against small tournaments built for each test. The usual path is to
 * create the data, hand it to the rig's Use, fetch its progress record with GetTournamentInfo,
 * prepare that record and then call OpenTournament. The record is prepared before opening because
 * the tests read the tiles straight after it. Opening with null leaves the screen to find the
 * active tournament itself. Later steps click or tap through the rig, run a few frames and ask the
 * view manager which screen or popup is there.
 */
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.Game.Tests.GamePlay;
using Veltrand.Game.Tests.GamePlay.Services;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Lobby;
using Veltrand.UI.RaceResult;
using Veltrand.UI.Tournaments;

namespace Veltrand.Game.Tests.UI.Tournaments;

/// <summary>The tournament screen on its shipped template: the race tiles, the car it chooses, finishing, its buttons and the way back to it from a race.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TournamentScreenTests : IDisposable
{
    private readonly TournamentRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void RetryableRacesTakeTwoUnitsAndFillTheFirstRowUpToFive()
    {
        // Running widths 1, 3, 4, 6, 7: three tiles in the first row, two in the second, the last race on the final tile.
        var cup = Mixed("cup", "qrqrqq");
        // Use replaces the tournaments the manager knows, so it has to come before
        // GetTournamentInfo asks for this one's record.
        _rig.Use(cup);
        var view = _rig.OpenTournament(_rig.Tournaments.GetTournamentInfo(cup));

        var rows = view.RaceWidgets.Select(w => w.SceneObject.Parent!.Name).ToArray();
        // The parent's name tells the row. The fourth race would raise the width from 4 to 6, past
        // the limit of five, so it starts the second row; the final tile hangs directly on the
        // screen's root.
        Assert.Equal(["FirstRow", "FirstRow", "FirstRow", "SecondRow", "SecondRow", "TournamentScreen"], rows);
        // Instantiated tiles may carry a "(Clone)" suffix, which is cut so that the template names
        // can be compared.
        Assert.Equal(["RaceTile", "RaceTileBig", "RaceTile", "RaceTileBig", "RaceTile", "FinalRace"], view.RaceWidgets.Select(w => w.SceneObject.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal)));
        Assert.Equal([1, 2, 3, 4, 5, 6], view.RaceWidgets.Select(w => w.Number));
    }

    [Fact]
    public void WonRacesAreDoneOrReplayableOnlyTheNextOneOpensAndTheRestAreLocked()
    {
        // With the first two races won, a won 'r' becomes Retryable and a won 'q' becomes
        // Completed. The third race is also 'r' but not yet won, so it is Current and shows no
        // retry area.
        var cup = Mixed("cup", "rqrqq");
        _rig.Use(cup);
        var info = _rig.Tournaments.GetTournamentInfo(cup);
        TournamentRig.Win(info, 2);
        var view = _rig.OpenTournament(info);

        var tiles = view.RaceWidgets;
        Assert.Equal(
            [TournamentRaceStatus.Retryable, TournamentRaceStatus.Completed, TournamentRaceStatus.Current, TournamentRaceStatus.Locked, TournamentRaceStatus.Locked],
            tiles.Select(t => t.Status));
        // A won quick race cannot be pressed again, and neither can a locked one; the replayable
        // and the current tile can.
        Assert.Equal([true, false, true, false, false], tiles.Select(t => t.Button!.Interactable));
        Assert.Equal([true, false, false, false, false], tiles.Select(t => TournamentRig.Shown(t.SceneObject, "RetryArea")));
        Assert.Equal([false, true, false, false, false], tiles.Select(t => TournamentRig.Shown(t.SceneObject, "Check")));
        Assert.Equal([false, true, false, false, false], tiles.Select(t => TournamentRig.Shown(t.SceneObject, "CompleteLabel")));
        Assert.Equal([false, false, false, true, true], tiles.Select(t => TournamentRig.Shown(t.SceneObject, "Lock")));
        Assert.Equal([false, false, false, true, true], tiles.Select(t => TournamentRig.Shown(t.SceneObject, "Fader")));
        // The digits are padded to two places, so race 2 reads "02".
        Assert.Equal("02", TournamentRig.Text(tiles[1].SceneObject, "Number/Digits"));
    }

    [Theory]
    // retries spent of the three → pips lit
    [InlineData(0, 3)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void AReplayableTileLightsAPipPerRetryLeft(int spent, int lit)
    {
        // The rig's default is three retryable stages, so winning the first one gives a replayable
        // tile at index 0.
        var cup = TournamentRig.Tournament("cup");
        _rig.Use(cup);
        var info = _rig.Tournaments.GetTournamentInfo(cup);
        TournamentRig.Win(info, 1);
        var now = _rig.Ui.Container.Resolve<MetaTimeService>().Time;
        for (var i = 0; i < spent; i++)
        {
            // Win has already created this race's record, so createIfMissing can be false. The
            // retries are spent before the screen opens, and its tile then shows what is left: 2
            // spent of 3 leaves 1.
            info.GetFastRaceInfo(RacesRig.Stage(cup, 0), createIfMissing: false)!.DecrementRetryCounter(now);
        }

        var tile = _rig.OpenTournament(info).RaceWidgets[0];

        Assert.Equal(lit, tile.LitRetries);
        // The pips stay in place whether lit or not and differ by colour, so counting the yellow
        // ones checks the drawing apart from the LitRetries value.
        var pips = Enumerable.Range(1, 3).Select(i => tile.SceneObject.Find($"RetryArea/Pip{i}")!.GetComponent<Veltrand.Engine.UI.ShapeGraphic>()!.Color).ToList();
        Assert.Equal(lit, pips.Count(c => c == Veltrand.Engine.Rendering.Color.FromBytes(0xf1, 0xc4, 0x0f)));
    }

    [Fact]
    public void ATournamentWithEveryRaceWonIsFinishedWhenItsScreenOpensAndItsResultsDoNotFinishItAgain()
    {
        var cup = TournamentRig.Tournament("cup");
        _rig.Use(cup);
        // Activation is what lets the null passed to OpenTournament below resolve to this
        // tournament.
        _rig.Tournaments.ActivateTournament(cup);
        var info = _rig.Tournaments.GetTournamentInfo(cup);
        TournamentRig.Win(info, 3);

        var view = _rig.OpenTournament(null);
        Assert.Same(info, view.Tournament);
        // Nothing in the test finishes the tournament by hand: marking the races won and opening
        // the screen is enough to set this flag.
        Assert.True(info.IsComplete);
        Assert.True(info.IsWon);
        Assert.True(TournamentRig.Shown(view.SceneObject, "Finish"));

        _rig.Ui.Click(view.SceneObject.Find("Finish")!);
        _rig.Ui.Frames(2);
        var results = _rig.Manager.GetView<RaceResultsView>(_rig.Store.RaceResultsScreen.Asset!);
        Assert.NotNull(results);
        Assert.True(results.IsTournamentResults);
        // The results screen must receive the very same record, not an equal one, so the state
        // checked after it is the state the tournament screen changed.
        Assert.Same(info, results.FinishedTournament);
        Assert.True(info.IsComplete);
    }

    [Fact]
    public void TheResultsButtonWaitsForTheLastRace()
    {
        var cup = TournamentRig.Tournament("cup");
        _rig.Use(cup);
        var info = _rig.Tournaments.GetTournamentInfo(cup);
        // Two wins of three stages leave the last race open, so opening the screen neither
        // completes the record nor shows the button.
        TournamentRig.Win(info, 2);
        var view = _rig.OpenTournament(info);
        Assert.False(TournamentRig.Shown(view.SceneObject, "Finish"));
        Assert.False(info.IsComplete);
    }

    /// <summary>
    /// The current index counts from 0 into the owned list, which is also the order in which the
    /// cars are added. In "the category, first owned" the current car is car_titan at index 0,
    /// which does not fit category_street, so car_meridian, the first match in the list, is chosen
    /// before car_kestrel. A null choice leaves the current car as it was.
    /// </summary>
    public static TheoryData<string, string?, string?, string[], int, string?, string> Cars() => new()
    {
        // because, required model, required category, owned (current first), current index, chosen (null: none), current after
        { "no requirement: the current car", null, null, ["car_meridian", "car_kestrel"], 1, "car_kestrel", "car_kestrel" },
        { "the model, not current", "car_titan", null, ["car_kestrel", "car_titan"], 0, "car_titan", "car_titan" },
        { "the model, current", "car_titan", null, ["car_titan", "car_kestrel"], 0, "car_titan", "car_titan" },
        { "the category of the current car", null, "category_street", ["car_meridian", "car_kestrel"], 1, "car_kestrel", "car_kestrel" },
        { "the category, first owned", null, "category_street", ["car_titan", "car_meridian", "car_kestrel"], 0, "car_meridian", "car_meridian" },
        { "no car of the model", "car_titan", null, ["car_kestrel"], 0, null, "car_kestrel" },
        { "no car of the category", null, "category_sport", ["car_kestrel", "car_meridian"], 1, null, "car_meridian" },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void TheScreenChoosesTheTournamentsCarOnceAndMakesItCurrent(string because, string? model, string? category, string[] owned, int current, string? chosen, string after)
    {
        // Cars are added in list order because the "first owned" case depends on it.
        for (var i = 0; i < owned.Length; i++)
        {
            _rig.AddCar(owned[i], current: i == current);
        }

        // A default id means no requirement; the data sets at most one of model and category.
        var cup = TournamentRig.Tournament("cup", init: t =>
        {
            t.Model = model == null ? default : MetaTestData.Named<CarData>(model);
            t.Category = category == null ? default : MetaTestData.Named<CarCategoryData>(category);
        });
        _rig.Use(cup);
        var info = _rig.Tournaments.GetTournamentInfo(cup);
        _rig.OpenTournament(info);

        // The description from the data row is the failure message, so a broken case can be told
        // from the others.
        Assert.True((chosen == null ? null : ((DataObject?)info.CurrentCarId.Asset)?.Name) == chosen, because);
        Assert.Equal(after, ((DataObject)_rig.Player.CurrentCar!.CarId.Asset!).Name);
    }

    [Fact]
    public void ACarChosenBeforeStaysAndBecomesCurrent()
    {
        _rig.AddCar("car_kestrel", current: true);
        // AddCar returns the player's own last entry, whose CarId can be stored on the record.
        var meridian = _rig.AddCar("car_meridian");
        var cup = TournamentRig.Tournament("cup");
        _rig.Use(cup);
        var info = _rig.Tournaments.GetTournamentInfo(cup);
        // Without this choice the screen would take the current car, car_kestrel, since the
        // tournament has no requirement. Setting it before opening shows that an earlier choice
        // wins and that the player's current car follows it.
        info.CurrentCarId = meridian.CarId;
        _rig.OpenTournament(info);

        Assert.Equal(meridian.CarId, _rig.Player.CurrentCar!.CarId);
        Assert.Equal(meridian.CarId, info.CurrentCarId);
    }

    [Fact]
    public void WithoutATournamentToShowTheScreenStaysEmptyAndBackStillLeadsToTheList()
    {
        // The tournament is known to the manager but not activated, so the null below finds
        // nothing to show.
        _rig.Use(TournamentRig.Tournament("cup"));
        var view = _rig.OpenTournament(null);
        Assert.Null(view.Tournament);
        Assert.Empty(view.RaceWidgets);
        // The final tile and the Finish button can be found by path even with no race widgets, so
        // they have to be hidden rather than absent.
        Assert.False(TournamentRig.Shown(view.SceneObject, "FinalRace"));
        Assert.False(TournamentRig.Shown(view.SceneObject, "Finish"));

        _rig.Ui.Tap(Key.Escape);
        _rig.Ui.Frames(3);
        Assert.Same(_rig.Store.TournamentSelectionScreen.Asset, _rig.Manager.GetCurrentScreen());
    }

    [Theory]
    // the tile pressed (from 0) → the race start screen opens
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void AnEnabledTileOpensTheRaceStartScreen(int tile, bool opens)
    {
        var cup = TournamentRig.Tournament("cup");
        _rig.Use(cup);
        var info = _rig.Tournaments.GetTournamentInfo(cup);
        // One win makes tile 0 replayable, tile 1 current and tile 2 locked, which gives the three
        // expected outcomes.
        TournamentRig.Win(info, 1);
        var view = _rig.OpenTournament(info);

        // The click lands on the title, a child of the tile, so it also checks that the press
        // reaches the tile's button.
        _rig.Ui.Click(view.RaceWidgets[tile].SceneObject.Find("Title")!);
        _rig.Ui.Frames(2);
        var start = _rig.Manager.GetView<StartRaceView>(_rig.Store.StartEpisodeRaceScreen.Asset!);
        Assert.Equal(opens, start != null);
        if (opens)
        {
            // The start screen must be handed both the tournament's record and the stage of the
            // pressed tile; for a locked tile there is no view to inspect.
            Assert.Same(info, start!.Tournament);
            Assert.Same(RacesRig.Stage(cup, tile), start.Race);
        }
    }

    [Fact]
    public void InfoShowsTheStandingsOfTheShownTournament()
    {
        var cup = TournamentRig.Tournament("cup");
        _rig.Use(cup);
        var view = _rig.OpenTournament(_rig.Tournaments.GetTournamentInfo(cup));
        // The record is untouched here, so the standings can be opened before a race has been won.
        _rig.Ui.Click(view.SceneObject.Find("Info")!);
        _rig.Ui.Frames(2);
        Assert.NotNull(_rig.Manager.GetView<TournamentProgressView>(_rig.Store.TournamentProgressPopup.Asset!));
    }

    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(null, GamepadButton.East)]
    public void BackLeadsFromTheTournamentToTheList(Key? key, GamepadButton? button)
    {
        var cup = TournamentRig.Tournament("cup");
        _rig.Use(cup);
        _rig.OpenTournament(_rig.Tournaments.GetTournamentInfo(cup));
        _rig.Ui.Tap(key, button);
        _rig.Ui.Frames(3);
        // GetCurrentScreen gives the screen's config, so the next check also makes sure that a
        // view of it exists.
        Assert.Same(_rig.Store.TournamentSelectionScreen.Asset, _rig.Manager.GetCurrentScreen());
        Assert.NotNull(_rig.Manager.GetView<TournamentSelectionView>(_rig.Store.TournamentSelectionScreen.Asset!));
    }

    [Fact]
    public void NavigateReachesEveryButtonOfTheTournament()
    {
        var cup = TournamentRig.Tournament("cup");
        _rig.Use(cup);
        var info = _rig.Tournaments.GetTournamentInfo(cup);
        // Winning the three retryable races keeps their tiles pressable and brings up Finish, so
        // the largest set of buttons is there to reach.
        TournamentRig.Win(info, 3);
        var view = _rig.OpenTournament(info);
        var buttons = TournamentRig.All<Selectable>(view.SceneObject).Where(b => b.IsInteractable() && b.SceneObject.ActiveInHierarchy).Select(b => b.SceneObject).ToHashSet();
        // The fixed count guards the final check, which would pass without testing anything if the
        // filter found no buttons.
        Assert.Equal(6, buttons.Count);
        var reached = new HashSet<SceneObject>();
        // This walk depends on the screen's layout: if buttons are moved or added, the key order
        // may need to change. Passing a button twice does no harm, as the reached ones are kept in
        // a set.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Right, Key.Right, Key.Right, Key.Down, Key.Down })
        {
            _rig.Ui.Tap(key);
            if (_rig.Ui.Host.Ui.Events.Selected is { } selected)
            {
                reached.Add(selected);
            }
        }

        // Comparing paths makes a failure name the buttons that were missed.
        Assert.Empty(buttons.Except(reached).Select(b => b.Path));
    }

    [Fact]
    public void TheLobbyComesBackFromATournamentRaceToTheActiveTournamentsScreen()
    {
        _rig.AddCar("car_kestrel", current: true);
        var cup = TournamentRig.Tournament("cup");
        _rig.Use(cup);
        _rig.Tournaments.ActivateTournament(cup);
        var info = _rig.Tournaments.GetTournamentInfo(cup);
        // One win puts the current race at index 1, which the tile check at the end relies on.
        TournamentRig.Win(info, 1);
        // These calls put the races manager through a tournament race: a stage's race is loaded,
        // tied to the cup, and then left. Leaving runs to its end before the lobby loads, so the
        // lobby starts from the state after the race.
        _rig.Races.StartLoadingRace(RacesRig.Stage(cup, 0).Races[0].Race.Asset!);
        _rig.Races.SetTournamentRace(cup);
        _rig.Ui.RunUntil(_rig.Races.LeaveRaceAsync(), 20);

        // The initializer has to be set before LoadScene, so that the lobby's components are set
        // up from the rig's container. Additive loading keeps the rig's own interface in place.
        _rig.Ui.Host.Scenes.ComponentInitializer = (IComponentInitializer)_rig.Ui.Container.Resolve<IPrefabInstanceFactory>();
        _rig.Ui.Host.Scenes.LoadScene("Lobby", LoadSceneMode.Additive);
        _rig.Ui.Frames(4);

        // The test does not open the screen itself, so a view found here was brought up by the
        // lobby.
        var view = _rig.Manager.GetView<TournamentView>(_rig.Store.TournamentScreen.Asset!);
        Assert.NotNull(view);
        Assert.Same(info, view.Tournament);
        Assert.Equal(TournamentRaceStatus.Current, view.RaceWidgets[1].Status);
        Assert.True(LobbyManager.Instance!.FromTournament);
        // The lobby's cars must be inactive while the tournament screen is shown on the way back.
        Assert.All(LobbyManager.Instance.SpawnedCars, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    // A tournament whose races are quick ('q') or retryable ('r') in this order.
    private static TournamentData Mixed(string name, string races) =>
        TournamentRig.Tournament(name, stages: races.Length, init: t =>
        {
            // The string's length also sets the number of stages, so each letter has its race:
            // "rqrqq" gives five stages with the first and third retryable.
            for (var i = 0; i < races.Length; i++)
            {
                // The flag is written for both letters, which replaces the retryable default the
                // stages were built with.
                t.FastRaces[i].Asset!.Retryable = races[i] == 'r';
            }
        });
}
