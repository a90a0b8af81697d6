/*
 * Checks that the singleton tags a GameState adds or removes reach the ECS world only when the
 * end-of-simulation command buffer plays back. TaggingState gives the state a world to work on,
 * PlayBack stands in for the end of a step, and TagEntities counts the result. Tests record
 * changes, play back, and compare counts before and after.
 */
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.Ecs.Components;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.CoreGamePlay.GameStates;

public sealed class GameStateTagTests : IDisposable
{
    private readonly World _world = World.Create("tags");
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Requires GameStateEcs beside the tag, so an entity carrying the tag alone is not counted.
    /// </summary>
    private int TagEntities<T>()
        where T : struct, IComponentData => _world.EntityManager.Query().WithAll<GameStateEcs, T>().Build().CalculateEntityCount();

    private void PlayBack() => _world.EndSimulationCommandBuffer.Playback();

    [Fact]
    public void TagExistsOnceTheEndOfSimulationBufferPlaysBack()
    {
        var state = new TaggingState(_world);

        state.AddEcsSingletonTag<RaceState.RaceGameStateTagEcs>();
        Assert.Equal(0, TagEntities<RaceState.RaceGameStateTagEcs>());
        PlayBack();

        Assert.Equal(1, TagEntities<RaceState.RaceGameStateTagEcs>());
        Assert.Equal(0, TagEntities<CountDownState.CountDownGameStateTagEcs>());
    }

    [Fact]
    public void RemovalRecordedInTheSameFrameAlsoTakesThePendingTag()
    {
        var countdown = new TaggingState(_world);
        var race = new TaggingState(_world);

        countdown.AddEcsSingletonTag<CountDownState.CountDownGameStateTagEcs>();
        race.AddEcsSingletonTag<RaceState.RaceGameStateTagEcs>();
        // Recorded after the add but before any playback, so no tagged entity exists yet to be
        // found. The removal must still win at playback, without touching the other state's tag
        // and without a skipped command.
        countdown.RemoveEcsSingletonTag<CountDownState.CountDownGameStateTagEcs>();
        PlayBack();

        Assert.Equal(0, TagEntities<CountDownState.CountDownGameStateTagEcs>());
        Assert.Equal(1, TagEntities<RaceState.RaceGameStateTagEcs>());
        Assert.Equal(0, _world.EndSimulationCommandBuffer.SkippedLastPlayback);
    }

    [Fact]
    public void RemovalTakesEffectAtPlaybackSoTheStepStillSeesTheTag()
    {
        var state = new TaggingState(_world);
        state.AddEcsSingletonTag<RaceState.RaceGameStateTagEcs>();
        PlayBack();

        state.RemoveEcsSingletonTag<RaceState.RaceGameStateTagEcs>();
        // The entity is still there because the removal is only recorded; systems running later in
        // the same step would see it.
        Assert.Equal(1, TagEntities<RaceState.RaceGameStateTagEcs>());
        PlayBack();

        Assert.Equal(0, TagEntities<RaceState.RaceGameStateTagEcs>());
    }

    [Fact]
    public void WithoutASimulationWorldTheTagIsRefusedWithAnError()
    {
        // A null world must lead to a logged error naming the tag type, not to an exception.
        new TaggingState(null).AddEcsSingletonTag<RaceState.RaceGameStateTagEcs>();

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("RaceGameStateTagEcs", StringComparison.Ordinal));
    }

    private sealed class TaggingState : GameState
    {
        private readonly World? _world;

        public TaggingState(World? world)
        {
            _world = world;
            SetGuid(Id128.NewRandom());
        }

        /// <summary>
        /// The base class takes its world from this property, so the override ties the state to the
        /// test's own world, or to none.
        /// </summary>
        protected override World? EcsWorld => _world;
    }
}
