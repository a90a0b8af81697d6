/*
 * Exercises the race screen through a RaceHud, which bundles the view, the event bus, the racer
 * statistics, the entity world and the UI harness. A test usually fills the statistics, calls
 * StartRace, sends events or changes a racer, runs frames and then reads scene objects by path.
 * The order matters: several tests compare the screen before and after StartRace, and standings
 * are read only after a frame has passed. Racer and Focus at the end of the main class do the
 * repeated set-up, and a second small class builds its own RaceHud for a player with no car.
 */
using System.Numerics;
using Veltrand.CoreGamePlay;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Engine.Input;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Race;

namespace Veltrand.Game.Tests.UI.Race;

[Collection(DataBaseCollection.Name)]
public sealed class RaceViewTests : IDisposable
{
    private readonly RaceHud _hud = new();

    public void Dispose() => _hud.Dispose();

    [Fact]
    public void BeforeTheStartTheHudWaitsAndTheStartShowsTheRaceParts()
    {
        Assert.Equal((false, false, false, false), (_hud.Active("PauseButton"), _hud.Active("Position"), _hud.Active("RaceTime"), _hud.Find<NitroButton>("Controls/NitroButton").Enabled));
        Assert.False(_hud.Active("Controls/NitroButton/Gauge/Glow"));

        _hud.StartRace();

        Assert.Equal((true, true, true, true), (_hud.Active("PauseButton"), _hud.Active("Position"), _hud.Active("RaceTime"), _hud.Find<NitroButton>("Controls/NitroButton").Enabled));
        Assert.Equal(1f, _hud.Find<Image>("Controls/NitroButton/Gauge/Fill").FillAmount);
        // The pattern allows only 0 to 99 milliseconds, so the clock must count from StartRace and
        // not from when the screen was opened.
        Assert.Matches(@"^00:00\.0[0-9]{2}$", _hud.Text("RaceTime").Text);
    }

    public static TheoryData<bool, float, bool, float, int> Pairs => new()
    {
        // A finished racer ranks above any unfinished one, whatever the distances.
        { true, 100f, false, 900f, -1 },
        { false, 900f, true, 100f, 1 },
        { false, 500f, false, 300f, -1 },
        { false, 300f, false, 500f, 1 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheStandingsPutFinishedRacersFirstThenTheFurthest(bool aFinished, float aDistance, bool bFinished, float bDistance, int expected)
    {
        // The unfinished racer can hold the smaller time, as in the first row with 60 against 50,
        // so a ranking that looked at times before the finished flag would fail here.
        var a = Racer(false, aDistance, aFinished, 60);
        var b = Racer(false, bDistance, bFinished, 50);
        _hud.StartRace();
        _hud.Frame();

        // The expected number reads like a comparer's result: -1 puts a first, 1 puts b first.
        Assert.Equal(expected < 0 ? [a, b] : [b, a], _hud.View.Standings.ToArray());
    }

    [Fact]
    public void TwoFinishedRacersRankByTheirTimeAndThePlayersPlaceAndCountShow()
    {
        var slow = Racer(false, 1000, true, 70);
        var player = Racer(true, 400, false, 0);
        var fast = Racer(false, 1000, true, 65);
        _hud.StartRace();
        _hud.Frame();

        // Both rivals have 1000 metres, so only 65 against 70 seconds separates them. The
        // unfinished player comes third of three, which gives "3" and "/3".
        Assert.Equal([fast, slow, player], _hud.View.Standings.ToArray());
        Assert.Equal(("3", "/3"), (_hud.Text("Position/Place").Text, _hud.Text("Position/Count").Text));
    }

    [Fact]
    public void ThePlaceIsRewrittenOnlyWhenItChanges()
    {
        var rival = Racer(false, 200, false, 0);
        var player = Racer(true, 100, false, 0);
        _hud.StartRace();
        var place = _hud.Text("Position/Place");
        // Version is taken once the race has started, so three frames with an unchanged order must
        // leave it alone. Moving from 100 to 300 passes the rival at 200 and may add just one
        // write, whatever else the frame does.
        var version = place.Version;
        _hud.Frames(3);
        Assert.Equal((version, "2"), (place.Version, place.Text));

        player.Distance = 300;
        _hud.Frame();
        Assert.Equal("1", place.Text);
        Assert.Equal(version + 1, place.Version);
        _ = rival;
    }

    [Fact]
    public void ProgressIsThePlayersShareOfTheTrackAndATrackOfNoLengthKeepsTheText()
    {
        var player = Racer(true, 250, false, 0);
        _hud.Stats.TrackLength = 1000;
        _hud.StartRace();
        _hud.Frame();
        Assert.Equal("25%", _hud.Text("Progress").Text);

        // With a length of 0 the share 600 / 0 would be infinite. The text must stay at the 25%
        // that came from 250 / 1000, even though the player's distance has changed.
        _hud.Stats.TrackLength = 0;
        player.Distance = 600;
        _hud.Frame();
        Assert.Equal("25%", _hud.Text("Progress").Text);
    }

    /// <summary>
    /// Only 4.0 of 4.0 while idle turns the button on. 3.9 of 4.0 falls just short, a full but
    /// activated nitro stays off, and a maximum of 0 counts as not full.
    /// </summary>
    [Theory]
    [InlineData(false, 4.0, 4.0, true)]
    [InlineData(false, 3.9, 4.0, false)]
    [InlineData(true, 4.0, 4.0, false)]
    [InlineData(false, 1.0, 0.0, false)]
    public void TheNitroButtonAndGlowAreOnOnlyWhenTheNitroIsFullAndIdle(bool activated, double remaining, double max, bool on)
    {
        _hud.StartRace();
        _hud.CarState(Vector3.Zero, Vector3.UnitZ, nitro: new RaceCarStateGameEvent.NitroInfo { Activated = activated, RemainingDuration = TimeSpan.FromSeconds(remaining), MaxDuration = TimeSpan.FromSeconds(max) });

        var fill = _hud.Find<Image>("Controls/NitroButton/Gauge/Fill").FillAmount;
        Assert.Equal((on, on), (_hud.Find<NitroButton>("Controls/NitroButton").Enabled, _hud.Active("Controls/NitroButton/Gauge/Glow")));
        Assert.True(float.IsFinite(fill));
        // The expected gauge is remaining / max capped at 1, so 3.9 of 4.0 gives 0.975. A maximum
        // of 0 must give 0, where the plain division 1.0 / 0.0 would give infinity.
        Assert.Equal(max > 0 ? (float)Math.Min(1, remaining / max) : 0f, fill, 3);
    }

    [Fact]
    public void DrivingTheRightWayClosesTheWrongWayBannerAndOneMetreASecondAgainstTheRoadChangesNothing()
    {
        var wrongWay = _hud.Ui.Store.WrongWayPopup.Asset!;
        _hud.StartRace();
        _hud.Ui.Manager.Show(wrongWay);
        _hud.Frame();

        // The velocity points against the road direction at 1 metre a second. That is too slow to
        // start the fade or a return command, yet it is not driving the right way either, so the
        // banner stays open.
        _hud.CarState(new Vector3(0, 0, -1), Vector3.UnitZ);
        _hud.Frame();
        Assert.NotNull(_hud.Ui.Manager.GetView(wrongWay));
        Assert.Equal(0f, _hud.Find<Graphic>("Fade").Color.A);
        Assert.False(_hud.World.EntityManager.HasSingleton<CmdBackCarToTrackEcs>());

        // The same speed along the road is enough to close the banner on the next frame.
        _hud.CarState(new Vector3(0, 0, 1), Vector3.UnitZ);
        _hud.Frame();
        Assert.Null(_hud.Ui.Manager.GetView(wrongWay));
    }

    [Fact]
    public void TwoOffTrackEventsWithinOneFadeMakeOneFadeAndOneCommand()
    {
        _hud.StartRace();
        var pause = _hud.Find<Veltrand.Engine.UI.Controls.Button>("PauseButton");
        var commands = 0;
        _hud.Bus.SendEmptyEvent<WentOffTrackGameEvent>();
        // The pause button is locked as soon as the event is sent, with no frame in between.
        Assert.False(pause.Interactable);

        // The wrong-way check repeats every 0.52 s: once before the command, once after it (the car already back).
        for (var frame = 1; frame <= 150; frame++)
        {
            _hud.Frame();
            // Two more events arrive while the first return is still running, one at frame 31 and
            // one at frame 45; neither may start a second fade or a second command.
            if (frame is 31 or 45)
            {
                _hud.Bus.SendEmptyEvent<WentOffTrackGameEvent>();
            }

            // The test takes the part of the system that consumes the command. Destroying the
            // entity after counting it stops one command from being counted again on later frames,
            // so a total of 2 would mean that two were really issued.
            if (_hud.World.EntityManager.HasSingleton<CmdBackCarToTrackEcs>())
            {
                commands++;
                _hud.World.EntityManager.DestroyEntity(_hud.World.EntityManager.GetSingletonEntity<CmdBackCarToTrackEcs>());
            }
        }

        Assert.Equal(1, commands);
        // Within the 150 frames the whole cycle must end: the return flag is cleared, the pause
        // button works again and the fade is fully transparent.
        Assert.Equal((false, true, 0f), (_hud.View.IsReturningToTrack, pause.Interactable, _hud.Find<Graphic>("Fade").Color.A));

        // Back on the road, the next event fades again.
        _hud.Bus.SendEmptyEvent<WentOffTrackGameEvent>();
        Assert.True(_hud.View.IsReturningToTrack);
    }

    [Fact]
    public void AfterTheFinishTheSpeedDecaysATenthAFrameWhileNeedleAndFillDropToZeroRpm()
    {
        _hud.StartRace();
        // Speed is sent in metres a second, and 100 / 3.6 makes the meter read 100 kilometres an
        // hour.
        _hud.Bus.SendEvent<CurrentSpeedGameEvent>(e => (e.Speed, e.EngineRpm) = (100f / 3.6f, 3000f));
        Assert.Equal("100", _hud.Text("SpeedMeter/Speed").Text);

        _hud.Bus.SendEvent<RaceFinishedGameEvent>(_ => { });
        var speeds = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            _hud.Frame();
            speeds.Add(_hud.Text("SpeedMeter/Speed").Text);
        }

        // Each frame keeps nine tenths of the speed: 100, 90, 81, 72.9. The last shows as 72, so
        // the decay runs on the exact value and the text drops the fraction.
        Assert.Equal(["90", "81", "72"], speeds);
        // Zero rpm does not mean an empty image: the fill rests at 0.1 while the needle rests at
        // rotation 0.
        Assert.Equal(0.1f, _hud.Find<Image>("SpeedMeter/Fill").FillAmount, 5);
        Assert.Equal(0f, _hud.Find<RectTransform>("SpeedMeter/Needle").Rotation);
        Assert.False(_hud.Active("Controls"));
    }

    [Fact]
    public void TheFinishShowsTheBannerOverTheBlankScreenForThreeSeconds()
    {
        var store = _hud.Ui.Store;
        _hud.StartRace();
        _hud.Bus.SendEvent<RaceFinishedGameEvent>(_ => { });
        _hud.Frames(2);
        Assert.NotNull(_hud.Ui.Manager.GetView(store.RaceFinishScreen.Asset!));
        Assert.NotNull(_hud.Ui.Manager.GetView(store.EmptyScreen.Asset!));

        // After 182 frames in all, both the banner and the blank screen must have closed, leaving
        // the race screen still open beneath them.
        _hud.Frames(180);
        Assert.Null(_hud.Ui.Manager.GetView(store.RaceFinishScreen.Asset!));
        Assert.Null(_hud.Ui.Manager.GetView(store.EmptyScreen.Asset!));
        Assert.NotNull(_hud.Ui.Manager.GetView(store.RaceScreen.Asset!));
    }

    [Fact]
    public void LosingFocusPausesOnlyDuringTheRaceAndThePopupsCloseBringsThePauseButtonBack()
    {
        var pause = _hud.PausePopup;
        // Before the start, losing and regaining focus must leave the pause popup closed; the same
        // loss after StartRace opens it.
        Focus(false);
        Focus(true);
        Assert.Null(_hud.Ui.Manager.GetView(pause));

        _hud.StartRace();
        Focus(false);
        Assert.NotNull(_hud.Ui.Manager.GetView(pause));
        Assert.False(_hud.Active("PauseButton"));
        Assert.True(_hud.Ui.Pause.IsPaused);

        Focus(true);
        // Hiding the popup goes through the manager and not through a button of the popup, so the
        // race screen has to notice the close itself. The two frames let that happen.
        _hud.Ui.Manager.Hide(pause);
        _hud.Frames(2);
        Assert.True(_hud.Active("PauseButton"));
    }

    [Fact]
    public void BackPausesTheRace()
    {
        _hud.StartRace();
        _hud.Ui.Tap(Key.Escape);
        _hud.Frame();

        Assert.NotNull(_hud.Ui.Manager.GetView(_hud.PausePopup));
    }

    [Fact]
    public void ADriftCountsTwoHundredASecondAndItsAreaGoesAfterTheFade()
    {
        _hud.StartRace();
        _hud.Bus.SendEvent<DriftStartedGameEvent>(e => e.IsPlayer = true);
        _hud.Frames(61);
        Assert.True(_hud.Active("Drift"));
        // The count is read while the drift is still running, because the area is taken away after
        // the end event.
        var counted = _hud.Text("Drift/Count").Text;

        _hud.Bus.SendEvent<DriftEndedGameEvent>(e => e.IsPlayer = true);
        // Ten frames after the end the area is still visible, and after twenty it is gone, so the
        // fade lasts somewhere between the two.
        _hud.Frames(10);
        Assert.True(_hud.Active("Drift"));
        _hud.Frames(10);
        Assert.False(_hud.Active("Drift"));
        // Sixty-one frames are about one second, hence roughly 200 points. Accepting 190 to 209
        // keeps the check from depending on the exact frame on which counting began.
        Assert.Matches(@"^\+(19[0-9]|20[0-9])$", counted);
    }

    [Fact]
    public void AnInputMethodShowsItsControlAndAnUnknownOneIsRefused()
    {
        _hud.Ui.ClientSettings.InputMethod = InputMethodCode.Wheel;
        // The controls change when the setting is assigned; no frame is run before they are read.
        Assert.Equal((true, false), (_hud.Active("Controls/SteeringWheel"), _hud.Active("Controls/TouchZone")));

        _hud.Ui.ClientSettings.InputMethod = InputMethodCode.Touch;
        Assert.Equal((false, true), (_hud.Active("Controls/SteeringWheel"), _hud.Active("Controls/TouchZone")));

        // The capture starts after the two valid assignments, so the matching line has to come
        // from the value 3. Refusal means a log line here, not an exception.
        using var log = new LogCapture();
        _hud.Ui.ClientSettings.InputMethod = (InputMethodCode)3;
        Assert.Contains(log.Sink.Lines, l => l.Message.Contains("input method", StringComparison.Ordinal));
    }

    /// <summary>
    /// NaN needs its own case because each ordered comparison with it is false: a guard written as
    /// "not above zero" rejects it, while one written as "at or below zero" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-100f)]
    [InlineData(float.NaN)]
    public void AMaximumRpmNotAboveZeroKeepsTheDefaultSoNoNeedleOrFillIsNaN(float maxRpm)
    {
        var meter = _hud.Find<SpeedMeter>("SpeedMeter");
        meter.SetMaxRpm(maxRpm);
        // An rpm above zero is needed to reveal a bad maximum, since 7000 / 0 is infinite and 7000
        // / NaN is NaN.
        meter.UpdateSpeed(50f, 7000f);

        Assert.Equal(SpeedMeter.DefaultMaxRpm, meter.MaxRpm);
        Assert.True(float.IsFinite(_hud.Find<Image>("SpeedMeter/Fill").FillAmount));
        Assert.True(float.IsFinite(_hud.Find<RectTransform>("SpeedMeter/Needle").Rotation));
    }

    /// <summary>
    /// The expected maximum is read from the data of the player's own car, so the test holds
    /// whatever number that engine has.
    /// </summary>
    [Fact]
    public void TheCarsEngineSetsTheMetersMaximum() =>
        Assert.Equal(_hud.Car.CarId.Asset!.Engine.Asset!.MaxRpm, _hud.Find<SpeedMeter>("SpeedMeter").MaxRpm);

    [Fact]
    public void AFrameOfTheRaceAllocatesNothing()
    {
        // Six racers are registered, the first being the player, so that the standings are part of
        // the measured frame.
        for (var i = 0; i < 6; i++)
        {
            Racer(i == 0, 100 * i, false, 0);
        }

        _hud.Stats.TrackLength = 5000;
        _hud.StartRace();
        _hud.Bus.SendEvent<DriftStartedGameEvent>(e => e.IsPlayer = true);
        var speed = 10f;
        // Both callbacks are created once and read the captured speed when they run. Creating them
        // inside Frame could allocate a delegate on each call and spoil the measurement.
        Action<CurrentSpeedGameEvent> fillSpeed = e => (e.Speed, e.EngineRpm) = (speed, speed * 100);
        Action<RaceCarStateGameEvent> fillCar = e =>
        {
            e.Car = _hud.Car;
            e.IsPlayer = true;
            e.Velocity = new Vector3(0, 0, speed);
            e.RoadDir = Veltrand.Core.MathUtils.NormVec3.Normalized(Vector3.UnitZ);
            e.AccelerationPedal = 1;
            // The remainder keeps the nitro below its maximum of 4 seconds while it changes from
            // frame to frame, so the gauge is being updated during the measurement.
            e.Nitro = new RaceCarStateGameEvent.NitroInfo { RemainingDuration = TimeSpan.FromSeconds(speed % 4), MaxDuration = TimeSpan.FromSeconds(4) };
        };
        void Frame()
        {
            // A new speed for each frame keeps the meter's text and needle changing; a constant
            // speed might only prove that an idle screen is free of allocations.
            speed += 0.37f;
            _hud.Bus.SendEvent(fillSpeed);
            _hud.Bus.SendEvent(fillCar);
            _hud.Frame();
        }

        // The first 120 frames are a warm-up, so buffers and caches filled on first use do not
        // count against the steady state.
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        Assert.Equal(0, Veltrand.Tests.Shared.Allocations.SteadyState(Frame));
    }

    /// <summary>
    /// Registers a racer and sets its state. The returned object is the live entry of the
    /// statistics, so a test can change Distance later and see the screen follow.
    /// </summary>
    private RaceStats.Racer Racer(bool isPlayer, float distance, bool finished, double time)
    {
        // Statistics are looked up by car instance, so each rival gets a fresh instance built from
        // the same car data. Reusing the player's instance would give a rival and the player one
        // shared entry.
        var car = isPlayer ? _hud.Car : RovakDesc.CreateInstance(new CarInstanceTemplate { Car = _hud.Car.CarId.Asset });
        var racer = _hud.Stats.GetRacer(car);
        racer.IsPlayer = isPlayer;
        racer.Distance = distance;
        racer.IsFinished = finished;
        racer.Time = RaceTime.FromSeconds(time);
        return racer;
    }

    private void Focus(bool focused)
    {
        // The change is put into the input for the next frame, so it has no effect until frames
        // run; two are run before the caller looks.
        _hud.Ui.Input.Next.HasFocus = focused;
        _hud.Frames(2);
    }
}

/// <summary>A race screen opened for a player without a current car (one harness at a time: the frames own the thread).</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RaceViewWithoutCarTests
{
    [Fact]
    public void WithoutACurrentCarTheMeterKeepsTheDefaultMaximum()
    {
        // The empty callback equips the player with nothing, so no engine can supply a maximum and
        // the meter has to fall back on its own.
        using var hud = new RaceHud(player: _ => { });

        Assert.Equal(SpeedMeter.DefaultMaxRpm, hud.Find<SpeedMeter>("SpeedMeter").MaxRpm);
    }
}
