/*
 * Feeds car-state, impact and destroy events through a presentation scene into RaceAudio, then
 * inspects the engine sound it keeps for each car. The first report for a token creates the car's
 * sound and scene object; later reports update its parameters, and a destroy event or disabling
 * the component removes the car. The sound bank is built in code from one constant clip, so
 * parameters and rendered levels can be worked out by hand. Log output goes to a sink for the
 * length of each test.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.Presentation.Audio;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Presentation.Audio;

public sealed class RaceAudioTests : IDisposable
{
    private const string Engine = "event:/cars/test/engine";
    private const string Crash = "event:/cars/collision";
    private readonly CapturingLogSink _log = new();
    private readonly IDisposable _scope;
    private readonly AudioEngine _audio;
    private readonly PresentationScene _scene;
    private readonly RaceAudio _race;
    private readonly EntityToken _player = new() { Entity = 3 };
    private readonly EntityToken _bot = new() { Entity = 4 };
    private readonly RovakDesc _playerCar;
    private readonly RovakDesc _botCar;

    public RaceAudioTests()
    {
        // Opened before the scene exists and closed after it is gone, so messages from set-up and
        // tear-down reach the sink too.
        _scope = Log.BeginScope(_log);
        var constant = SoundClip.FromSamples("c", [.. Enumerable.Repeat(0.5f, 48000)], 48000);
        _audio = new AudioEngine(SoundBank.Create(
            [SoundSubSystem.SfxBus],
            [
                new SoundEventDescription(Engine, SoundSubSystem.SfxBus, [new("RPM", 0f, 0f), new("Load", 0f, 0f), new("Wind", 0f, 0f), new("Skid", 0f, 0f)], [new SoundLayer(constant, true, 0f, [], [])]),
                new SoundEventDescription(Crash, SoundSubSystem.SfxBus, [new("ImpulseSmall", 0f, 0f)], [new SoundLayer(constant, false, 1f, [new ParameterCurve(0, [(0f, 0f), (10f, 1f)])], [])]),
                new SoundEventDescription("event:/ambience/race", SoundSubSystem.SfxBus, [new("Environment", 0f, 0f)], [new SoundLayer(constant, true, 0f, [], [])]),
            ]));
        _scene = new PresentationScene(_audio);
        _race = _scene.Add<RaceAudio>((c, bus) => c.Inject(bus), c => c.environment = "event:/ambience/race");
        _playerCar = Car("player car", Engine, Crash);
        _botCar = Car("bot car", Engine, Crash);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void TheFirstReportStartsTheCarsEngineOnAnObjectNamedAfterItsToken()
    {
        _scene.CarState(_player, _playerCar, e => e.Transform.Position = new Vector3(5, 0, 9));

        _audio.Update(1.0 / 60);

        var sound = _race.SoundOf(_player);
        Assert.True(sound.IsValid);
        Assert.Equal(PlaybackState.Playing, sound.State);
        var obj = Assert.Single(_race.SceneObject.Children);
        Assert.Equal("player car", obj.Name);
        Assert.Equal(new Vector3(5, 0, 9), sound.Position);
        Assert.Equal(PlaybackState.Playing, RaceAudio.EnvironmentInstance.State);
    }

    [Fact]
    public void RpmSettlesAtTheShiftedGearFactorAndFollowsAStepGeometrically()
    {
        for (var i = 0; i < 200; i++)
        {
            _scene.CarState(_player, _playerCar, e => e.GearFactor = 0.5f);
        }

        // Each report moves a smoothed value a tenth of the way to the gear factor. After 200
        // reports it has settled at 0.5, and RPM is that value shifted by 0.02 and rescaled: (0.5
        // - 0.02) / 0.98, about 0.49.
        Assert.Equal(0.48f / 0.98f, _race.SoundOf(_player).GetParameter("RPM"), 4);

        // Creates the bot's car at zero, so the ten reports that follow are ten smoothing steps
        // from a known start.
        _scene.CarState(_bot, _botCar, e => e.GearFactor = 0f);
        for (var n = 1; n <= 10; n++)
        {
            _scene.CarState(_bot, _botCar, e => e.GearFactor = 1f);
        }

        // The distance left to 1 shrinks by a factor of 0.9 per report, so after ten it is about
        // 0.349 and the smoothed value 0.651, which gives an RPM of about 0.644.
        var r = 1f - MathF.Pow(0.9f, 10);
        Assert.Equal(0.65f, r, 2);
        Assert.Equal((r - 0.02f) / 0.98f, _race.SoundOf(_bot).GetParameter("RPM"), 4);
    }

    [Fact]
    public void WindIsThePlayersAloneAndSkidAndLoadAreEveryCars()
    {
        RaceCarStateGameEvent.WheelState[] wheels =
        [
            new() { Contact = Vector3.Zero, ForwardSlipSpeed = -1f, SideSpeed = 0.5f },
            new() { Contact = null, ForwardSlipSpeed = 0.25f, SideSpeed = -0.25f },
        ];
        foreach (var (token, car) in new[] { (_player, _playerCar), (_bot, _botCar) })
        {
            _scene.CarState(token, car, e =>
            {
                // Both cars get identical input apart from this flag and their tokens, so the
                // differing Wind values, 0.4 and 0, follow from which car is the player's.
                e.IsPlayer = token == _player;
                e.Velocity = new Vector3(0, 0, 20);
                e.AccelerationPedal = 0.75f;
            }, wheels);
        }

        Assert.Equal(0.4f, _race.SoundOf(_player).GetParameter("Wind"), 5);
        Assert.Equal(0f, _race.SoundOf(_bot).GetParameter("Wind"));
        Assert.All(new[] { _player, _bot }, t =>
        {
            Assert.Equal(1f, _race.SoundOf(t).GetParameter("Skid"), 5);
            Assert.Equal(0.75f, _race.SoundOf(t).GetParameter("Load"));
        });
    }

    /// <summary>
    /// ImpulseSmall comes out as impulse divided by collisionImpulseMax: 3 / 1 = 3 plays at 0.3 ×
    /// 0.5 = 0.15, and 3 / 0.5 = 6 at 0.6 × 0.5 = 0.3. An impulse of 0.05 stays under the threshold
    /// and starts no sound at all.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 0f)]
    [InlineData(3f, 1f, 0.15f)]
    [InlineData(3f, 0.5f, 0.3f)]
    public void ACrashAboveTheThresholdPlaysWithItsImpulseShare(float impulse, float impulseMax, float level)
    {
        _race.collisionImpulseMax = impulseMax;
        _scene.CarState(_player, _playerCar);
        var before = _audio.PlayingCount;

        _scene.Impact(_player, new Vector3(1, 0, 0), Vector3.UnitX, impulse);
        // No car was reported for entity 99, so even this large impulse must add nothing to the
        // count or the level.
        _scene.Impact(new EntityToken { Entity = 99 }, Vector3.Zero, Vector3.UnitX, 50f);

        // The crash curve maps ImpulseSmall 0..10 to 0..1 of a 0.5 clip; the engine and the ambience are silent layers.
        Assert.Equal(before + (level > 0 ? 1 : 0), _audio.PlayingCount);
        var block = new float[1600];
        _audio.Render(block);
        Assert.Equal(level, block[^2], 4);
    }

    [Fact]
    public void ADestroyedCarsEngineStopsAndACarRebuiltOnItsEntityStartsAfresh()
    {
        for (var i = 0; i < 30; i++)
        {
            _scene.CarState(_player, _playerCar, e => e.GearFactor = 1f);
        }

        var old = _race.SoundOf(_player);
        _scene.Destroyed(new EntityToken { Entity = _player.Entity });
        _scene.Frame();

        Assert.False(old.IsValid);
        Assert.Equal(0, _race.CarCount);
        Assert.Empty(_race.SceneObject.Children);

        _scene.CarState(_player, _playerCar, e => e.GearFactor = 1f);
        // A fresh car begins smoothing from 0, so one report of 1 gives 0.1. Had the old car's
        // value survived its 30 reports, it would be near 0.96 here.
        Assert.Equal((0.1f - 0.02f) / 0.98f, _race.SoundOf(_player).GetParameter("RPM"), 4);
    }

    [Fact]
    public void ACarModelWithoutEngineSoundLogsOnceAndItsParametersGoNowhere()
    {
        var silent = Car("silent", string.Empty, string.Empty);
        _scene.CarState(_bot, silent, e => e.GearFactor = 1f);
        _scene.CarState(_bot, silent, e => e.GearFactor = 1f);
        _scene.Impact(_bot, Vector3.Zero, Vector3.UnitX, 5f);

        Assert.Single(_log.Lines, l => l.Message == "[RACE AUDIO] engine silent not not assigned");
        Assert.False(_race.SoundOf(_bot).IsValid);
        // The car is tracked even without a valid sound, so later reports and impacts for it must
        // cope with an invalid handle.
        Assert.Equal(1, _race.CarCount);
    }

    [Fact]
    public void DisablingStopsEverythingAndEnablingAgainHearsCarsAgain()
    {
        _scene.CarState(_player, _playerCar);
        var engine = _race.SoundOf(_player);

        _race.Enabled = false;
        Assert.False(engine.IsValid);
        Assert.Equal(PlaybackState.Stopped, RaceAudio.EnvironmentInstance.State);
        Assert.Equal(0, _race.CarCount);
        // A report sent while the component is disabled is dropped; the car is counted again with
        // the report sent after enabling.
        _scene.CarState(_player, _playerCar);
        Assert.Equal(0, _race.CarCount);

        _race.Enabled = true;
        _scene.CarState(_player, _playerCar);
        Assert.Equal(1, _race.CarCount);
        Assert.Equal(PlaybackState.Playing, RaceAudio.EnvironmentInstance.State);
    }

    [Fact]
    public void TheAmbienceVariantFollowsTheSelector()
    {
        var selector = _scene.Add<EnvironmentAudioSelector>((_, _) => { }, c => c.environment = EnvironmentAudioSelector.Environment.Rain);
        Assert.Equal(1f, RaceAudio.EnvironmentInstance.GetParameter("Environment"));
        selector.Enabled = false;
        Assert.Equal(0f, RaceAudio.EnvironmentInstance.GetParameter("Environment"));
    }

    [Fact]
    public void AFrameOfSixCarsHeardAllocatesNothing()
    {
        var tokens = Enumerable.Range(0, 6).Select(i => new EntityToken { Entity = 30 + i }).ToArray();
        RaceCarStateGameEvent.WheelState[] wheels = [new() { Contact = Vector3.Zero, SideSpeed = 1f }, new() { SideSpeed = 2f }];
        var block = new float[1600];
        var frame = 0;
        void Frame()
        {
            frame++;
            for (var i = 0; i < tokens.Length; i++)
            {
                // This overload takes plain values. A configuring lambda would capture i and frame
                // and allocate a closure, which would spoil the measurement.
                _scene.CarState(tokens[i], _playerCar, new Vector3(i, 0, frame), new Vector3(0, 0, 20), (frame % 60) / 60f, wheels);
            }

            _scene.Frame();
            _audio.Update(1.0 / 60);
            _audio.Render(block);
        }

        // The first frame creates the six cars and their sounds; running it beforehand keeps those
        // allocations out of the steady state.
        Frame();
        Assert.Equal(0, Allocations.SteadyState(Frame));
    }

    private static RovakDesc Car(string name, string engine, string crash)
    {
        var model = new CarData { Name = name, EngineAndTireSound = engine, CollisionSound = crash };
        // The guid varies only with the length of the name, so cars used in the same test need
        // names of different lengths to stay distinct.
        model.SetGuid(new Id128((uint)name.Length, 7, 8, 9));
        return new RovakDesc { CarId = new DataId<CarData>(model), Name = name };
    }
}
