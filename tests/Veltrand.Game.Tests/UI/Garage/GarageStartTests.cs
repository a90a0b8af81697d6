/*
 * Presses the garage's start button and checks which popup opens, whether a race is entered, how
 * the funnel moves and when the automatic graphics choice is made. The constructor replaces
 * process-wide preferences and funnel state before a garage is opened, and Dispose resets them, so
 * the order around the rig matters. Tests set the player's fuel exactly and, for the score check,
 * open the garage for a tournament made in code.
 */
using Veltrand.Analytics;
using Veltrand.Core.Data;
using Veltrand.Engine.Application;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Analytics.Services;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Garage;

namespace Veltrand.Game.Tests.UI.Garage;

/// <summary>The garage's start button: score, the one-time graphics choice, fuel, the race entered and the funnel.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class GarageStartTests : IDisposable
{
    private readonly GarageRig _rig = new();
    private readonly DevicePreferences _preferences = new(null);
    /// <summary>
    /// Gets one entry for each graphics event published, so its length is the number of times the
    /// choice was made.
    /// </summary>
    private readonly List<string> _graphics = [];
    private FpsCounter? _counter;

    public GarageStartTests()
    {
        QualityAutoAdjuster.UsePreferences(_preferences);
        // The fixed clock keeps the funnel independent of the time at which the tests run.
        FunnelState.Use(new DevicePreferences(null), () => new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
        _rig.Ui.Broker.Subscribe<AutoGraphicsEvent>(e => _graphics.Add(e.Quality));
    }

    public void Dispose()
    {
        // These slots are static and outlive the test, so what was put into them must not reach
        // the next one.
        FpsCounterProvider.Instance = null;
        QualityAutoAdjuster.UsePreferences(null);
        FunnelState.Use(new DevicePreferences(null));
        _rig.Dispose();
    }

    private RacesManager Races => _rig.Ui.Views.Resolve<RacesManager>();

    private static CurrencyData Fuel => PropSettings.Instance!.Fuel.Asset!;

    /// <summary>
    /// The car needs 2 fuel, so 1 is already too little. The last row lacks both score and fuel and
    /// still gets the rating popup, which shows that the score is checked first.
    /// </summary>
    [Theory]
    // fuel held, needed score over the car's → the popup opened, a race entered, the funnel moved from (1,6) and (3,3)
    [InlineData(10, false, null, true, true)]
    [InlineData(1, false, "RefuelPopup", false, true)]
    [InlineData(0, false, "RefuelPopup", false, true)]
    [InlineData(10, true, "LowRatingPopup", false, false)]
    [InlineData(0, true, "LowRatingPopup", false, false)]
    public void StartChecksTheScoreThenTheFuelAndReportsTheFunnelPastTheScoreCheck(int fuel, bool scoreTooLow, string? popup, bool entered, bool funnel)
    {
        _rig.Level(2);
        _rig.Own("car_kestrel", current: true);
        SetFuel(fuel);
        var tournament = scoreTooLow ? Tournament(neededScore: 100_000) : null;
        if (tournament != null)
        {
            // A tournament keeps its own car choice; without one the garage has no chosen car and
            // hides Start.
            tournament.CurrentCarId = _rig.Player.CurrentCar!.CarId;
        }

        var garage = _rig.Open(isRace: true, tournament: tournament, race: tournament?.Id.Asset!.FastRaces[0].Asset);
        foreach (var (from, to) in new[] { ((1, 6), (1, 7)), ((3, 3), (3, 4)) })
        {
            // The state is saved anew before each press, so the second pair does not depend on
            // where the first left the funnel.
            FunnelState.Game.SaveState(from.Item1, from.Item2);
            garage.OnStartButtonClicked();
            _rig.Ui.Frames(2);
            Assert.Equal(funnel ? to : from, FunnelState.Game.GetState());
            if (entered)
            {
                // Once a race is entered there is no second press; the step from (3,3) is covered
                // by the rows that stay in the garage.
                break;
            }
        }

        foreach (var name in new[] { "RefuelPopup", "LowRatingPopup" })
        {
            // A null popup matches neither name, so both must then be closed.
            Assert.Equal(name == popup, _rig.IsOpen(ViewConfig(name)));
        }

        Assert.Equal(entered, Races.CurrentFastRaces.Count > 0);
    }

    [Fact]
    public void TheGraphicsChoiceRunsOnTheFirstPressWhileItIsPendingAndNeverAgain()
    {
        _rig.Level(2);
        _rig.Own("car_kestrel", current: true);
        // With no fuel a press ends at the refuel popup and enters no race, which leaves the
        // garage there for the second press.
        SetFuel(0);
        _counter = _rig.Ui.Host.Scenes.ActiveScene!.CreateObject("FpsCounter").AddComponent<FpsCounter>();
        FpsCounterProvider.Instance = _counter;
        var garage = _rig.Open(isRace: true);

        garage.OnStartButtonClicked();
        garage.OnStartButtonClicked();
        Assert.Single(_graphics);
        Assert.False(QualityAutoAdjuster.IsAdjustmentEnabled);
        // The default of 1 makes a missing key fail: 0 must really have been stored.
        Assert.Equal(0, _preferences.GetInt(QualityAutoAdjuster.AdjustmentKey, 1));
    }

    [Fact]
    public void WithTheChoiceMadeOnThisDeviceNoPressMakesIt()
    {
        _preferences.SetInt(QualityAutoAdjuster.AdjustmentKey, 0);
        // The constructor handed these preferences over while the key was unset, so they are
        // handed over again after the write.
        QualityAutoAdjuster.UsePreferences(_preferences);
        _rig.Level(2);
        _rig.Own("car_kestrel", current: true);
        // A counter is present, so the empty list cannot be put down to the lack of one.
        FpsCounterProvider.Instance = _rig.Ui.Host.Scenes.ActiveScene!.CreateObject("FpsCounter").AddComponent<FpsCounter>();
        _rig.Open(isRace: true).OnStartButtonClicked();
        Assert.Empty(_graphics);
    }

    private TournamentInfo Tournament(int neededScore)
    {
        var shipped = DataBase.GetAllData<TournamentData>()[0];
        var tournament = DataFixtures.Make<TournamentData>("tournament_hard", t =>
        {
            t.NeededScore = neededScore;
            // Borrows the shipped races so that the garage can be given a real one to start.
            t.FastRaces = shipped.FastRaces;
        });
        _rig.Ui.Data.Add(tournament);
        return _rig.Ui.Views.Resolve<TournamentManager>().GetTournamentInfo(tournament);
    }

    private void SetFuel(int amount)
    {
        // Moves the balance by the difference only: 5 held and 1 wanted spends 4, and an equal
        // balance makes no call.
        var held = _rig.Player.GetMoney(Fuel);
        if (held > amount)
        {
            _rig.Player.SpendMoney(held - amount, Fuel, "test", "test");
        }
        else if (held < amount)
        {
            _rig.Player.AddMoney(amount - held, Fuel, "test", "test");
        }

        Assert.Equal(amount, _rig.Player.GetMoney(Fuel));
    }

    private Veltrand.UI.UIBase.UIViewConfig ViewConfig(string name) => _rig.Ui.Store.All().Single(f => f.Field == name).Config.Asset!;
}
