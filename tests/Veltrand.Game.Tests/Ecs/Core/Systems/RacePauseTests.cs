/*
 * Checks that car systems run only while the race is unpaused and services are available, while
 * other fixed-step systems keep running. Two probe systems count their updates, one in the car
 * mechanics group and one directly in the fixed step. Tests take or release a pause token, advance
 * frames, and compare the counters with the unpaused tag and the physics group's enabled flag.
 */
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

public sealed class RacePauseTests : IDisposable
{
    private readonly SimulationTestWorld _world = new(new CarGroupProbe(), new FixedStepProbe());

    public void Dispose() => _world.Dispose();

    private bool TagPresent => _world.Manager.HasSingleton<RaceUnpausedTagEcs>();

    private bool PhysicsEnabled => _world.World.GetExistingSystem<PhysicsSystemGroup>().Enabled;

    private CarGroupProbe CarGroup => _world.World.GetExistingSystem<CarGroupProbe>();

    private FixedStepProbe Ungated => _world.World.GetExistingSystem<FixedStepProbe>();

    [Fact]
    public void Without_a_service_locator_no_car_group_ever_runs_but_the_rest_does()
    {
        _world.Frames(30);
        Assert.False(TagPresent);
        Assert.True(PhysicsEnabled);
        // Shows why the tag is missing: the world has no services, although nobody has paused it.
        Assert.True(InjectedServicesAccess.For(_world.World).IsNull);
        Assert.Equal(0, CarGroup.Updates);
        Assert.True(Ungated.Updates > 0);
    }

    [Fact]
    public void Car_groups_start_in_the_frame_the_locator_is_first_seen()
    {
        _world.Frames(3);
        // The three frames before this must leave no backlog: the car group has run exactly once
        // after the next frame.
        _world.WithServices();
        _world.Frames();
        Assert.True(TagPresent);
        Assert.Equal(1, CarGroup.Updates);
    }

    [Fact]
    public void A_world_started_paused_waits_until_the_pause_is_released()
    {
        var token = _world.Pause.Pause();
        _world.WithServices();
        _world.Frames(10);
        Assert.False(TagPresent);
        // Physics stays enabled in a world that has not started yet. It is switched off only when
        // a running race is paused, as in the next test.
        Assert.True(PhysicsEnabled);
        Assert.Equal(0, CarGroup.Updates);

        token.Dispose();
        _world.Frames();
        Assert.True(TagPresent);
        Assert.True(PhysicsEnabled);
        Assert.Equal(1, CarGroup.Updates);
    }

    [Fact]
    public void Pause_and_resume_each_take_one_frame_and_stop_only_the_gated_systems()
    {
        _world.WithServices();
        _world.Frames(2);
        var token = _world.Pause.Pause();
        _world.Frames();
        Assert.False(TagPresent);
        Assert.False(PhysicsEnabled);

        // Counters are read after the frame that applied the pause, so the five frames that follow
        // must add nothing to the gated probe and exactly one update per frame to the other.
        var carUpdates = CarGroup.Updates;
        var ungatedUpdates = Ungated.Updates;
        _world.Frames(5);
        Assert.Equal(carUpdates, CarGroup.Updates);
        Assert.Equal(ungatedUpdates + 5, Ungated.Updates);

        token.Dispose();
        _world.Frames();
        Assert.True(TagPresent);
        Assert.True(PhysicsEnabled);
        Assert.Equal(carUpdates + 1, CarGroup.Updates);
    }

    [Fact]
    public void Pausing_and_resuming_between_two_frames_changes_nothing()
    {
        _world.WithServices();
        _world.Frames();
        // Comparing the entity, not just the tag's presence, catches a tag that was removed and
        // created again.
        var tagEntity = _world.Manager.GetSingletonEntity<RaceUnpausedTagEcs>();
        _world.Pause.Pause().Dispose();
        _world.Frames();
        Assert.Equal(tagEntity, _world.Manager.GetSingletonEntity<RaceUnpausedTagEcs>());
        Assert.True(PhysicsEnabled);
    }

    [DisableAutoCreation]
    [UpdateInGroup(typeof(CarMechanicsSystemGroup))]
    private sealed class CarGroupProbe : SystemBase
    {
        public int Updates { get; private set; }

        protected override void OnUpdate() => Updates++;
    }

    /// <summary>Placed directly in the fixed step, like the assists that the pause does not hold.</summary>
    [DisableAutoCreation]
    [UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
    private sealed class FixedStepProbe : SystemBase
    {
        public int Updates { get; private set; }

        protected override void OnUpdate() => Updates++;
    }
}
