/*
 * Feeds made-up car state reports to a CarParticleController in a PresentationScene and checks
 * what reaches its smoke and track effects. A car's first report builds its wheel list and later
 * reports spawn from it, so the tests send one report before the one they measure. Smoke spawns
 * collect in CountToWrite until Frame() flushes them to the effect, while track values can be read
 * straight after a report. The legacy mode is static, so it is reset before and after each test.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Particles;
using Veltrand.Game.Tests.Presentation;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.Tests.Shared;
using Veltrand.VFX;

namespace Veltrand.Game.Tests.VFX;

[Collection(LegacyEffectsCollection.Name)]
public sealed class CarParticleControllerTests : IDisposable
{
    /// <summary>
    /// The text of a one-object scene holding the controller and its effect paths. The legacy test
    /// edits it by exact text replacement, so the field names, the spacing and the place of
    /// "_tireSmoke" before another field all matter there.
    /// </summary>
    private const string Controller = """
        { "objects": [ { "name": "CarParticles", "components": [ { "type": "CarParticleController", "fields": {
            "_tireSmoke": "vfx/tire_smoke", "_carTracks": "vfx/tire_tracks", "_oldTireSmokePrefab": "vfx/old_tire_smoke", "_oldCarTracksPrefab": "vfx/old_tire_tracks" } } ] } ] }
        """;

    private readonly CapturingLogSink _log = new();
    private readonly IDisposable _scope;
    private readonly PresentationScene _scene = new(null, shippedContent: true, ("test/car_particles", Controller));
    private readonly RovakDesc _car = new() { Name = "car" };

    public CarParticleControllerTests()
    {
        _scope = Log.BeginScope(_log);
        // Runs before a controller is made, so that one starts in the new mode whatever ran
        // before.
        CarParticleController.ResetLegacyMode();
    }

    public void Dispose()
    {
        CarParticleController.ResetLegacyMode();
        _scene.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void TheFirstFlushCarriesTheExtraRecordAndFourSpinningWheelsSendFour()
    {
        // A fresh buffer already counts one record, and a car's first report only builds its
        // wheels, so the first flush sends 1. After the flush the count is 0, and four spinning
        // wheels make it 4. Each of the two flushes sends one event.
        var controller = Make();
        var token = new EntityToken { Entity = 1 };
        _scene.CarState(token, _car, null, Wheels(4, spin: 5f));
        _scene.Frame();

        var smoke = controller.TireSmoke!;
        Assert.Equal(1, smoke.GetInt("Count"));
        Assert.Equal(4, controller.WheelsOf(token)!.Count);

        _scene.CarState(token, _car, e => e.Velocity = new Vector3(0, 0, 12), Wheels(4, spin: 5f));
        Assert.Equal(4, controller.CountToWrite);
        _scene.Frame();
        Assert.Equal(4, smoke.GetInt("Count"));
        Assert.Equal(0, controller.CountToWrite);
        Assert.Equal(2, smoke.EventCount);
    }

    [Fact]
    public void FortyTwoSpawnsInAFrameSendThirtySixAndNameTheOverflowOnce()
    {
        var controller = Make();
        for (var car = 0; car < 7; car++)
        {
            _scene.CarState(new EntityToken { Entity = car }, _car, null, Wheels(6, spin: 5f));
        }

        // Flushes the buffer's starting record, so the second round counts exactly 7 * 6 = 42 and
        // not 43. Of those, 36 are sent, and the log names the overflow once for the frame, not
        // once for each record lost.
        _scene.Frame();
        for (var car = 0; car < 7; car++)
        {
            _scene.CarState(new EntityToken { Entity = car }, _car, null, Wheels(6, spin: 5f));
        }

        Assert.Equal(42, controller.CountToWrite);
        _scene.Frame();

        Assert.Equal(36, controller.TireSmoke!.GetInt("Count"));
        Assert.Single(_log.Lines, l => l.Message == "SPAWING MORE PARTICLES THAN GBUFFER SIZE!!!!");
    }

    [Fact]
    public void EachSkidDrawsTheNextStripAndAfterMaxStripsTheFirstIsReused()
    {
        var controller = Make();
        var token = new EntityToken { Entity = 2 };
        // The first report comes without sliding and only builds the wheel; the skids start from a
        // wheel that is not drawing.
        _scene.CarState(token, _car, null, Wheels(1, side: 0f));
        var wheel = controller.WheelsOf(token)![0];
        var tracks = wheel.carTracks!;
        Assert.Equal(4, controller.maxStrips);

        var strips = new List<int>();
        for (var skid = 0; skid < 5; skid++)
        {
            _scene.CarState(token, _car, null, Wheels(1, side: 4f));
            strips.Add(tracks.GetInt("StripIndex"));
            Assert.True(wheel.isDrawing);

            // In the air the strip waits; back on the ground without sliding, it ends.
            _scene.CarState(token, _car, null, Airborne());
            Assert.True(wheel.isDrawing);
            _scene.CarState(token, _car, null, Wheels(1, side: 0.5f));
            Assert.False(wheel.isDrawing);
        }

        Assert.Equal([0, 1, 2, 3, 0], strips);
        // One event for each of the five sliding reports; the airborne and the ending reports send
        // none.
        Assert.Equal(5, tracks.EventCount);
    }

    [Fact]
    public void ATrackPointIsOneFrameAheadOfTheContactAndLiftedByTheOffset()
    {
        var controller = Make();
        var token = new EntityToken { Entity = 3 };
        _scene.CarState(token, _car, null, Wheels(1, side: 0f));
        _scene.Frame();
        // The contact is at (1, 0, 0). A speed of 6 over a sixtieth of a second moves it 0.1 along
        // z, and the offset lifts it by 0.02, giving (1, 0.02, 0.1).
        _scene.CarState(token, _car, e => e.Velocity = new Vector3(0, 0, 6), Wheels(1, side: 4f));

        var point = controller.WheelsOf(token)![0].carTracks!.GetVector3("Pos");
        Assert.Equal(new Vector3(1, 0.02f, 0.1f), point, new VectorClose());
    }

    [Fact]
    public void AReportWithMoreWheelsThanBuiltWalksTheShorterList()
    {
        var controller = Make();
        var token = new EntityToken { Entity = 4 };
        _scene.CarState(token, _car, null, Wheels(2, spin: 5f));
        _scene.CarState(token, _car, null, Wheels(6, spin: 5f));
        // The starting record plus two wheels: the car was built with two, so the other four of
        // the second report are passed over.
        Assert.Equal(3, controller.CountToWrite);

        // A destroyed car goes; the same entity rebuilt starts afresh with its own wheel count.
        _scene.Destroyed(new EntityToken { Entity = 4 });
        Assert.Null(controller.WheelsOf(token));
        _scene.CarState(token, _car, null, Wheels(6, spin: 5f));
        Assert.Equal(6, controller.WheelsOf(token)!.Count);
    }

    [Fact]
    public void DisabledAndEnabledAgainItListensWithAFreshBuffer()
    {
        var controller = Make();
        var token = new EntityToken { Entity = 5 };
        controller.Enabled = false;
        _scene.CarState(token, _car, null, Wheels(4, spin: 5f));
        Assert.Null(controller.WheelsOf(token));

        controller.Enabled = true;
        // Enabling gives a buffer with its starting record again. The next report builds the
        // wheels and the one after adds four, hence the 5 below.
        Assert.Equal(1, controller.CountToWrite);
        _scene.CarState(token, _car, null, Wheels(4, spin: 5f));
        _scene.CarState(token, _car, null, Wheels(4, spin: 5f));
        _scene.Frame();
        Assert.Equal(5, controller.TireSmoke!.GetInt("Count"));
    }

    [Fact]
    public void InLegacyModeTrailsAndClassicSmokeDoTheWork()
    {
        // The first replacement puts the toggle before the smoke path and renames that field to
        // "_unused"; the second cuts the renamed field out. What remains is the toggle, the track
        // path and the two old prefabs. The quotes in the search text keep "_oldTireSmokePrefab"
        // from matching.
        _scene.Manager.Library.Add("test/legacy", Controller.Replace("\"_tireSmoke\"", "\"toggleOldVFX\": true, \"_unused\"", StringComparison.Ordinal).Replace("\"_unused\": \"vfx/tire_smoke\", ", string.Empty, StringComparison.Ordinal));
        var controller = _scene.Instantiate("test/legacy").GetComponent<CarParticleController>()!;
        Assert.True(CarParticleController.UseOldVFX);
        var token = new EntityToken { Entity = 6 };
        _scene.CarState(token, _car, null, Wheels(1, side: 0f));
        var wheel = controller.WheelsOf(token)![0];
        Assert.Equal(4, wheel.oldCarTracks!.Length);
        Assert.All(wheel.oldCarTracks, t => Assert.False(t!.SceneObject.ActiveSelf));

        _scene.CarState(token, _car, null, Wheels(1, side: 4f, spin: 5f));
        Assert.True(wheel.oldCarTracks[0]!.SceneObject.ActiveSelf);
        Assert.Equal(1, wheel.oldTireSmoke!.PlayCount);
        _scene.CarState(token, _car, null, Wheels(1, side: 0f));
        // Ending the skid moves on to the next trail, but the first stays active, so the mark
        // already drawn is not taken away.
        Assert.Equal(1, wheel.StripIndex);
        Assert.True(wheel.oldCarTracks[0]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFrameOfSixCarsSmokingAndSkiddingAllocatesNothing()
    {
        Make();
        var tokens = Enumerable.Range(0, 6).Select(i => new EntityToken { Entity = 20 + i }).ToArray();
        // The wheels take these states in turn, 30 frames each: spinning and sliding, sliding,
        // spinning, then rolling. Six cars with four wheels make 24, below the 36 a flush can
        // send, so the overflow message is not logged during the measurement.
        RaceCarStateGameEvent.WheelState[][] states = [Wheels(4, spin: 5f, side: 3f), Wheels(4, spin: 0f, side: 3f), Wheels(4, spin: 5f), Wheels(4)];
        var frame = 0;
        void Frame()
        {
            frame++;
            for (var i = 0; i < tokens.Length; i++)
            {
                _scene.CarState(tokens[i], _car, new Vector3(i * 3, 0, frame * 0.3f), new Vector3(0, 0, 20), 0.5f, states[(frame / 30) % states.Length]);
            }

            _scene.Frame();
        }

        // 120 frames go once through the four states, so wheel lists and other first-use
        // allocations are done before measuring.
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        Assert.Equal(0, Allocations.SteadyState(Frame));
    }

    private CarParticleController Make() => _scene.Instantiate("test/car_particles").GetComponent<CarParticleController>()!;

    private static RaceCarStateGameEvent.WheelState[] Wheels(int count, float spin = 0f, float side = 0f) =>
        [.. Enumerable.Range(0, count).Select(i => new RaceCarStateGameEvent.WheelState { Contact = new Vector3(1, 0, 0), WorldForward = Vector3.UnitZ, ForwardSlipSpeed = spin, SideSpeed = side })];

    private static RaceCarStateGameEvent.WheelState[] Airborne() => [new() { Contact = null, WorldForward = Vector3.UnitZ, SideSpeed = 0f }];

    private sealed class VectorClose : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Equality within a tolerance cannot agree with a hash of the coordinates, so every vector
        /// gets the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>The legacy switch is class-wide: its tests do not run beside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LegacyEffectsCollection
{
    public const string Name = "legacy effects";
}
