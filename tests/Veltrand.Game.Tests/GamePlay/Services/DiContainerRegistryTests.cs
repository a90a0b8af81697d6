/*
 * Checks how DiContainerRegistry follows the race container, and how a race child's
 * AsyncInitializer relates to the game's. Installing RaceServicesInstaller in a child container is
 * enough to register it, and disposing the child unregisters it. Two tests share the _game
 * container; the third builds its own game container with a step held open and moves start-up
 * along by pumping frames.
 */
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>The race container names itself in the registry for its life and starts after the game's start-up.</summary>
public sealed class DiContainerRegistryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the capture exists before the container is
    /// built; Dispose ends it last, after the container's own clean-up.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly DiContainer _game = DiContainer.Build([], b =>
    {
        b.BindInterfaces<GameEventBroker>();
        b.BindSelf<ReadinessService>();
        b.BindSelf<DiContainerRegistry>();
        b.BindSelfAndInterfaces<AsyncInitializer>();
    });

    public void Dispose()
    {
        _game.Dispose();
        _log.Dispose();
    }

    private DiContainerRegistry Registry => _game.Resolve<DiContainerRegistry>();

    [Fact]
    public void ARaceContainerIsRegisteredWhileItLives()
    {
        var race = _game.CreateChild(new RaceServicesInstaller());
        Assert.Same(race, Registry.RaceContainer);

        race.Dispose();
        Assert.Null(Registry.RaceContainer);
    }

    [Fact]
    public void ASecondRaceContainerReplacesTheFirstWhoseUnregistrationIsThenRefused()
    {
        var first = _game.CreateChild(new RaceServicesInstaller());
        var second = _game.CreateChild(new RaceServicesInstaller());
        Assert.Same(second, Registry.RaceContainer);

        // The registry compares the container it is given with the one it holds, so a stale owner
        // cannot clear its successor's entry.
        var refused = Assert.Throws<InvalidOperationException>(() => Registry.UnregisterRaceContainer(first));
        Assert.Equal("Wrong race container", refused.Message);
        // The same refusal happens again during disposal, but here it ends in the log instead of
        // escaping, which is why the log is searched below.
        first.Dispose();

        Assert.Same(second, Registry.RaceContainer);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("Wrong race container", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRaceContainersRunnerStartsNothingOfTheGamesAndCompletesOnlyAfterTheGamesRunner()
    {
        var scheduler = new FrameScheduler();
        // Installed before either container is built, so that it is in place when their start-up
        // begins.
        using var mainThread = scheduler.Install();
        var held = new HeldStep();
        using var game = DiContainer.Build([], b =>
        {
            b.BindInterfaces<GameEventBroker>();
            b.BindSelf<ReadinessService>();
            b.BindSelf<DiContainerRegistry>();
            b.BindSelfAndInterfaces<AsyncInitializer>();
            b.BindInstance(held).AsInterfaces();
        });
        using var race = game.CreateChild(new RaceServicesInstaller());
        var raceRunner = race.Resolve<AsyncInitializer>();
        // Several frames give the race runner the chance to start the held step again or to finish
        // too early, if it were going to.
        Frames(scheduler, 3);

        Assert.NotSame(game.Resolve<AsyncInitializer>(), raceRunner);
        // The single start is the game runner's; a count of 2 would mean that the race runner had
        // also picked up the parent's step.
        Assert.Equal(1, held.Starts);
        Assert.False(raceRunner.CompleteTask.IsCompleted);

        held.Release();
        Frames(scheduler, 3);
        Assert.Equal(1, held.Starts);
        Assert.True(raceRunner.CompleteTask.IsCompletedSuccessfully);
        Assert.True(game.Resolve<ReadinessService>().Ready);
    }

    private static void Frames(FrameScheduler scheduler, int count)
    {
        for (var i = 0; i < count; i++)
        {
            scheduler.Update(TimeSpan.FromMilliseconds(16));
        }
    }

    /// <summary>
    /// A start-up step that stays unfinished until Release and counts its starts. Release works
    /// once per instance, because a second SetResult throws.
    /// </summary>
    private sealed class HeldStep : IAsyncInitializable
    {
        private readonly TaskCompletionSource _gate = new();

        public int Starts { get; private set; }

        public Task InitializeAsync()
        {
            Starts++;
            return _gate.Task;
        }

        public void Release() => _gate.SetResult();
    }
}
