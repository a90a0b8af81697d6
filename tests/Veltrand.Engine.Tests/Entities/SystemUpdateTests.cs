/*
 * Checks how a World runs its systems: start and stop callbacks, requirements and gated groups,
 * fixed-step catch-up, command buffer playback, and carrying on after a failure. Small nested
 * systems record what happens to them in counters, journals or Seen lists. A test picks the
 * systems for its world, drives world.Update with chosen frame times and compares the records. The
 * nesting GatedGroup, InnerGroup, then Counter or RunJournal is used to show that a gate reaches
 * through several levels.
 */
using Veltrand.Engine.Entities;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Entities;

public class SystemUpdateTests
{
    public struct GateTag : IComponentData
    {
    }

    [DisableAutoCreation, UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
    public sealed class GatedGroup : ComponentSystemGroup
    {
        /// <summary>
        /// The group updates while some entity carries GateTag; without one, its members are not
        /// visited at all.
        /// </summary>
        protected override void OnCreate() => RequireForUpdate<GateTag>();
    }

    [DisableAutoCreation, UpdateInGroup(typeof(GatedGroup))]
    public sealed class InnerGroup : ComponentSystemGroup;

    [DisableAutoCreation, UpdateInGroup(typeof(InnerGroup))]
    public sealed class Counter : SystemBase
    {
        public int Updates { get; private set; }

        protected override void OnUpdate() => Updates++;
    }

    [DisableAutoCreation, UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
    public sealed class NeedsSpeedQuery : SystemBase
    {
        public int Updates { get; private set; }

        /// <summary>
        /// The requirement is the whole query: an entity with Speed opens it, and adding Marked to
        /// that entity closes it again.
        /// </summary>
        protected override void OnCreate() => RequireForUpdate(Query().WithAll<Speed>().WithNone<Marked>().Build());

        protected override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// Not part of a default world, so adding LateAdded has to create this group as well.
    /// </summary>
    [DisableAutoCreation, UpdateInGroup(typeof(LateSimulationSystemGroup))]
    public sealed class LateAddedGroup : ComponentSystemGroup;

    [DisableAutoCreation, UpdateInGroup(typeof(LateAddedGroup))]
    public sealed class LateAdded : SystemBase
    {
        public int Updates { get; private set; }

        protected override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// Equals the length of one fixed step, so world.Update(Step) runs the fixed group once.
    /// </summary>
    private const double Step = 1.0 / 60;

    [DisableAutoCreation, UpdateInGroup(typeof(InnerGroup))]
    public sealed class RunJournal : SystemBase
    {
        public List<string> Journal { get; } = [];

        /// <summary>
        /// The system's own requirement, separate from the group's gate, so a test can withdraw
        /// either one alone.
        /// </summary>
        protected override void OnCreate() => RequireForUpdate<Speed>();

        protected override void OnStartRunning() => Journal.Add("start");

        protected override void OnUpdate() => Journal.Add("update");

        protected override void OnStopRunning() => Journal.Add("stop");

        protected override void OnDestroy() => Journal.Add("destroy");
    }

    [Fact]
    public void StartAndStopRunningFrameEachStretchOfUpdatesAndAGatedGroupLeavesItsMembersRunning()
    {
        // Not in a using declaration, because the test disposes of the world itself and then reads
        // the journal.
        var world = World.Create("running", [typeof(GatedGroup), typeof(InnerGroup), typeof(RunJournal)]);
        var em = world.EntityManager;
        var system = world.GetExistingSystem<RunJournal>();
        var gate = em.CreateSingleton<GateTag>();
        var speed = em.CreateSingleton(new Speed());

        world.Update(Step);
        world.Update(Step);
        Assert.Equal(["start", "update", "update"], system.Journal);

        // The group stops updating: its member is never asked, so it is still running afterwards.
        em.DestroyEntity(gate);
        world.Update(Step);
        gate = em.CreateSingleton<GateTag>();
        world.Update(Step);
        // Three updates ran and one frame was skipped by the gate, yet no "stop" or second "start"
        // appears.
        Assert.Equal(["start", "update", "update", "update"], system.Journal);

        // Its own requirement gone, then back; disabled, then enabled.
        em.DestroyEntity(speed);
        // Two frames without Speed: the first brings "stop", the second adds nothing.
        world.Update(Step);
        world.Update(Step);
        speed = em.CreateSingleton(new Speed());
        world.Update(Step);
        // Disabling ends a stretch of updates just as a lost requirement does, so the next frame
        // records "stop".
        system.Enabled = false;
        world.Update(Step);
        system.Enabled = true;
        world.Update(Step);
        Assert.Equal(["start", "update", "update", "update", "stop", "start", "update", "stop", "start", "update"], system.Journal);

        // Cleared so that what follows shows the disposal alone. The system is still running then,
        // hence "stop" before "destroy".
        system.Journal.Clear();
        world.Dispose();
        Assert.Equal(["stop", "destroy"], system.Journal);
    }

    [Fact]
    public void ASystemThatNeverRanIsNotStoppedWhenDestroyed()
    {
        var world = World.Create("idle", [typeof(GatedGroup), typeof(InnerGroup), typeof(RunJournal)]);
        var system = world.GetExistingSystem<RunJournal>();
        // Neither GateTag nor Speed exists, so the system does not start, and disposal must not
        // call OnStopRunning.
        world.Update(Step);
        world.Dispose();
        Assert.Equal(["destroy"], system.Journal);
    }

    [Fact]
    public void ASystemAddedLaterUpdatesAlsoWhenItsGroupHadToBeCreatedForIt()
    {
        using var world = World.Create("late");
        // Added after creation: the world has to create the group, attach it to
        // LateSimulationSystemGroup and include both in the next frame.
        var system = world.AddSystem<LateAdded>();
        world.Update(Step);
        Assert.Equal(1, system.Updates);
        Assert.Contains(world.GetExistingSystem<LateAddedGroup>(), world.GetExistingSystem<LateSimulationSystemGroup>().Systems);
    }

    [Fact]
    public void AGroupRequirementGatesItsWholeSubtree()
    {
        using var world = World.Create("gate", [typeof(GatedGroup), typeof(InnerGroup), typeof(Counter)]);
        var counter = world.GetExistingSystem<Counter>();
        world.Update(Step);
        Assert.Equal(0, counter.Updates);

        var gate = world.EntityManager.CreateSingleton<GateTag>();
        world.Update(Step);
        Assert.Equal(1, counter.Updates);

        // The gate is still open here, so the unchanged count comes from the disabled inner group
        // alone.
        world.GetExistingSystem<InnerGroup>().Enabled = false;
        world.Update(Step);
        Assert.Equal(1, counter.Updates);

        // Enabled again before the gate is removed, so that the closed gate alone explains the
        // last unchanged count.
        world.GetExistingSystem<InnerGroup>().Enabled = true;
        world.EntityManager.DestroyEntity(gate);
        world.Update(Step);
        Assert.Equal(1, counter.Updates);
    }

    [Fact]
    public void AQueryRequirementFollowsTheQuery()
    {
        using var world = World.Create("gate", [typeof(NeedsSpeedQuery)]);
        var system = world.GetExistingSystem<NeedsSpeedQuery>();
        var em = world.EntityManager;
        // Nothing matches yet, so this frame does not count; the next one does, and the one after
        // Marked is added does not.
        world.Update(Step);
        var e = em.CreateEntity();
        em.AddComponent(e, new Speed());
        world.Update(Step);
        em.AddComponent<Marked>(e);
        world.Update(Step);
        Assert.Equal(1, system.Updates);
    }

    /// <summary>
    /// Each row pairs frame times with the fixed steps expected in each frame. At 40 Hz a frame is
    /// worth 1.5 steps: the first runs 1 and keeps 0.5, the second has 2.0 and runs 2, the third
    /// runs 1 again. A 0.5 second frame is worth 30 steps, of which 8 run; the following frame runs
    /// 1, which shows that the other 22 are gone.
    /// </summary>
    public static TheoryData<double[], int[]> CatchUp => new()
    {
        // One frame per step.
        { [Step, Step, Step], [1, 1, 1] },
        // Frames at 120 Hz: a step every other frame.
        { [Step / 2, Step / 2, Step / 2, Step / 2], [0, 1, 0, 1] },
        // Frames at 40 Hz: leftovers add up.
        { [1.0 / 40, 1.0 / 40, 1.0 / 40], [1, 2, 1] },
        // A stall is caught up to the cap (8); the rest is dropped, not carried.
        { [0.5, Step], [8, 1] },
        // Zero or negative frame times run nothing.
        { [0, -1, Step], [0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(CatchUp))]
    public void TheFixedStepCatchesUpInWholeStepsCappedPerFrame(double[] frames, int[] expectedSteps)
    {
        using var world = World.Create("clock", [typeof(GatedGroup), typeof(InnerGroup), typeof(Counter)]);
        // Without the gate entity, Counter would stay at 0 while the clock still reported its
        // steps.
        world.EntityManager.CreateSingleton<GateTag>();
        var counter = world.GetExistingSystem<Counter>();
        var steps = new List<int>();
        var before = 0;
        foreach (var frame in frames)
        {
            world.Update(frame);
            steps.Add(world.FixedStep.StepsLastFrame);
            // Compares the reported number with the updates a member really received, so the clock
            // cannot claim steps that did not run.
            Assert.Equal(world.FixedStep.StepsLastFrame, counter.Updates - before);
            before = counter.Updates;
        }

        Assert.Equal(expectedSteps, steps);
    }

    /// <summary>
    /// Records a single AddComponent on its first update, into the buffer chosen by
    /// UseFixedStepBuffer. The Recorded flag stops later steps from recording it again, so a change
    /// seen by the watchers has one known origin.
    /// </summary>
    [DisableAutoCreation, UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
    public sealed class Recorder : SystemBase
    {
        public Entity Target;
        public bool UseFixedStepBuffer = true;
        public bool Recorded;

        protected override void OnUpdate()
        {
            if (!Recorded)
            {
                var buffer = UseFixedStepBuffer ? World.EndFixedStepCommandBuffer : World.EndSimulationCommandBuffer;
                buffer.AddComponent<Marked>(Target);
                Recorded = true;
            }
        }
    }

    /// <summary>
    /// Runs after Recorder within the same step, so a false here shows that the command was
    /// recorded but not yet applied.
    /// </summary>
    [DisableAutoCreation, UpdateInGroup(typeof(FixedStepSimulationSystemGroup)), UpdateAfter(typeof(Recorder))]
    public sealed class FixedWatcher : SystemBase
    {
        public Entity Target;
        public List<bool> Seen { get; } = [];

        protected override void OnUpdate() => Seen.Add(EntityManager.HasComponent<Marked>(Target));
    }

    /// <summary>
    /// Updates once per frame after the fixed steps but still inside the simulation phase, so it
    /// tells the two buffers apart.
    /// </summary>
    [DisableAutoCreation, UpdateInGroup(typeof(LateSimulationSystemGroup))]
    public sealed class LateWatcher : SystemBase
    {
        public Entity Target;
        public List<bool> Seen { get; } = [];

        protected override void OnUpdate() => Seen.Add(EntityManager.HasComponent<Marked>(Target));
    }

    /// <summary>
    /// Updates after the simulation phase, when the end-of-simulation buffer has been played back.
    /// </summary>
    [DisableAutoCreation, UpdateInGroup(typeof(PresentationSystemGroup))]
    public sealed class PresentationWatcher : SystemBase
    {
        public Entity Target;
        public List<bool> Seen { get; } = [];

        protected override void OnUpdate() => Seen.Add(EntityManager.HasComponent<Marked>(Target));
    }

    /// <summary>
    /// Builds a world with the recorder and the three watchers, all pointed at one unmarked entity.
    /// Targets are set before the first update, because the recorder acts on its first one. The
    /// caller disposes of the world.
    /// </summary>
    private static (World World, Recorder Recorder, FixedWatcher Fixed, LateWatcher Late, PresentationWatcher Presentation) Watched(bool fixedStepBuffer)
    {
        var world = World.Create("buffers", [typeof(Recorder), typeof(FixedWatcher), typeof(LateWatcher), typeof(PresentationWatcher)]);
        var target = world.EntityManager.CreateEntity();
        var recorder = world.GetExistingSystem<Recorder>();
        recorder.Target = target;
        recorder.UseFixedStepBuffer = fixedStepBuffer;
        var fixedWatcher = world.GetExistingSystem<FixedWatcher>();
        var late = world.GetExistingSystem<LateWatcher>();
        var presentation = world.GetExistingSystem<PresentationWatcher>();
        fixedWatcher.Target = late.Target = presentation.Target = target;
        return (world, recorder, fixedWatcher, late, presentation);
    }

    [Fact]
    public void TheFixedStepBufferKeepsTheOldStateForTheRestOfTheStepAndAppliesForTheNext()
    {
        var (world, _, fixedWatcher, late, _) = Watched(fixedStepBuffer: true);
        using (world)
        {
            // Two steps in one frame: the change recorded in the first is seen from the second on.
            world.Update(2 * Step);
            Assert.Equal([false, true], fixedWatcher.Seen);
            // The late group ran once, after both steps, and by then the change was applied.
            Assert.Equal([true], late.Seen);
        }
    }

    [Fact]
    public void TheEndOfSimulationBufferAppliesAfterTheSimulationPhase()
    {
        var (world, _, fixedWatcher, late, presentation) = Watched(fixedStepBuffer: false);
        using (world)
        {
            world.Update(2 * Step);
            world.Update(Step);
            // The first frame runs two fixed steps before the buffer plays, so both see the old
            // state; the third entry belongs to the second frame.
            Assert.Equal([false, false, true], fixedWatcher.Seen);
            Assert.Equal([false, true], late.Seen);
            // Presentation sees the change already in the first frame, whereas LateWatcher has to
            // wait for the second.
            Assert.Equal([true, true], presentation.Seen);
        }
    }

    [Fact]
    public void CommandBuffersPlayBackInOrderSkipDeadEntitiesAndHandOutUsableEntities()
    {
        using var world = World.Create("ecb");
        var em = world.EntityManager;
        var doomed = em.CreateEntity();
        using var buffer = world.RentCommandBuffer();
        // The handle is reserved at once and can be used in later commands and after playback, but
        // the entity does not exist until then.
        var created = buffer.CreateEntity();
        buffer.AddComponent(created, new Speed { Value = 1 });
        // Commands apply in recording order, so this 2 replaces the 1 added before it.
        buffer.SetComponent(created, new Speed { Value = 2 });
        buffer.AppendToBuffer(created, new Item { Value = 5, Ref = doomed });
        buffer.AddComponent(created, new Flag());
        buffer.SetComponentEnabled<Flag>(created, false);
        buffer.DestroyEntity(doomed);
        // By the time this plays, the entity is destroyed; it is the one command counted in
        // SkippedLastPlayback, and it does not stop the rest.
        buffer.AddComponent<Marked>(doomed);
        Assert.False(em.Exists(created));

        buffer.Playback();

        Assert.True(em.Exists(created));
        Assert.Equal(2, em.GetComponent<Speed>(created).Value);
        Assert.Equal(5, em.GetBuffer<Item>(created)[0].Value);
        Assert.False(em.IsComponentEnabled<Flag>(created));
        Assert.False(em.Exists(doomed));
        Assert.Equal(1, buffer.SkippedLastPlayback);
        // Playback consumes the commands, so playing the buffer again would not repeat them.
        Assert.True(buffer.IsEmpty);
    }

    [Fact]
    public void RecordingAndPlayingBackEveryStepAllocatesNothingOnceWarm()
    {
        using var world = World.Create("ecb");
        var em = world.EntityManager;
        var flagged = em.CreateEntity();
        em.AddComponent(flagged, new Flag());
        var spawned = new Entity[2];

        // Hides the Step constant inside this test. One round destroys the previous round's two
        // entities and creates two new ones, so the entity count stays level; in the first round
        // the handles are still default values and the destroys must be tolerated.
        void Step()
        {
            using var buffer = world.RentCommandBuffer();
            buffer.DestroyEntity(spawned[0]);
            buffer.DestroyEntity(spawned[1]);
            spawned[0] = buffer.CreateEntity();
            buffer.AddComponent(spawned[0], new Speed { Value = 1 });
            buffer.AppendToBuffer(spawned[0], new Item { Value = 2, Ref = flagged });
            spawned[1] = buffer.CreateEntity();
            buffer.AddComponent(spawned[1], new Speed { Value = 4 });
            // Reads the current state from the entity manager and records the opposite, so the
            // flag really changes in each round.
            buffer.SetComponentEnabled<Flag>(flagged, !em.IsComponentEnabled<Flag>(flagged));
            buffer.Playback();
            // Adding and then removing leaves the entity as it was, so the next round starts from
            // the same components.
            world.EndFixedStepCommandBuffer.AddComponent<Marked>(flagged);
            world.EndFixedStepCommandBuffer.RemoveComponent<Marked>(flagged);
            world.EndFixedStepCommandBuffer.Playback();
        }

        // Warm-up: the early rounds may allocate while pools and storage grow, and those
        // allocations must not count.
        for (var i = 0; i < 60; i++)
        {
            Step();
        }

        // Confirms that the rounds did real work, since a step that did nothing would also
        // allocate nothing.
        Assert.Equal(4, em.GetComponent<Speed>(spawned[1]).Value);
        Assert.Equal(0, Allocations.SteadyState(Step));
    }

    [Fact]
    public void AFailingCommandIsLoggedAndTheCommandsAfterItStillApply()
    {
        var sink = new Veltrand.Engine.Diagnostics.CapturingLogSink();
        using var _ = Veltrand.Engine.Diagnostics.Log.BeginScope(sink);
        using var world = World.Create("ecb");
        var e = world.EntityManager.CreateEntity();
        var buffer = world.EndSimulationCommandBuffer;
        // The entity has no Speed, so setting it fails at playback; the Marked command behind it
        // must still apply.
        buffer.SetComponent(e, new Speed { Value = 1 });
        buffer.AddComponent<Marked>(e);
        // The world itself plays this buffer at the end of the simulation phase, so the test does
        // not call Playback.
        world.Update(Step);
        Assert.True(world.EntityManager.HasComponent<Marked>(e));
        Assert.Contains(sink.Lines, l => l.Message.StartsWith("[ecs] Command buffer: Set Speed on", StringComparison.Ordinal));
    }

    [Fact]
    public void EntitiesReservedByABufferThatIsNeverPlayedBackAreGivenBack()
    {
        // Room for two entities, while five rounds reserve two each. A buffer that kept its
        // reservations when disposed would leave nothing for the second round.
        using var world = World.Create("ecb", new WorldOptions { MaxEntities = 2 });
        for (var i = 0; i < 5; i++)
        {
            using var buffer = world.RentCommandBuffer();
            buffer.CreateEntity();
            buffer.CreateEntity();
        }

        Assert.Equal(0, world.EntityManager.EntityCount);
        // Filling the world to its limit shows that both places are free again; a zero count alone
        // would not prove it.
        world.EntityManager.CreateEntity();
        world.EntityManager.CreateEntity();
    }

    [Fact]
    public void ACopyThatFailsAtPlaybackGivesItsEntityBack()
    {
        // Holds the refusals logged below in a sink of this test; they are expected and not
        // inspected.
        using var _ = Veltrand.Engine.Diagnostics.Log.BeginScope(new Veltrand.Engine.Diagnostics.CapturingLogSink());
        // The source takes one of three places. If a refused copy kept its reservation, the two
        // spare places would be gone after two of the five rounds.
        using var world = World.Create("ecb", new WorldOptions { MaxEntities = 3 });
        var em = world.EntityManager;
        var source = em.CreateEntity();
        em.AddComponent(source, new Speed());
        // Matches just the source, so the loop body below runs once per round.
        var iterating = em.Query().WithAll<Speed>().Build();
        for (var i = 0; i < 5; i++)
        {
            using var buffer = world.RentCommandBuffer();
            buffer.Instantiate(source);

            // Played back inside a loop by mistake: the copy is refused and logged.
            foreach (var entity in iterating)
            {
                buffer.Playback();
            }
        }

        // The source alone remains, and the two creations below must still fit under the limit.
        Assert.Equal(1, em.EntityCount);
        em.CreateEntity();
        em.CreateEntity();
    }

    [Fact]
    public void AFailingSystemIsLoggedAndTheFrameGoesOn()
    {
        var sink = new Veltrand.Engine.Diagnostics.CapturingLogSink();
        using var _ = Veltrand.Engine.Diagnostics.Log.BeginScope(sink);
        using var world = World.Create("fail", [typeof(Thrower), typeof(FixedWatcher)]);
        world.GetExistingSystem<FixedWatcher>().Target = world.EntityManager.CreateEntity();
        world.Update(Step);
        // Thrower runs before the watcher in the same group, so one entry shows that the group
        // went on to its next member after the exception.
        Assert.Single(world.GetExistingSystem<FixedWatcher>().Seen);
        Assert.Contains(sink.Lines, l => l.Message.StartsWith("[ecs] Thrower failed in its update", StringComparison.Ordinal));
    }

    /// <summary>
    /// The constraint matters: were the watcher to run first, its entry would say nothing about
    /// what follows a failure.
    /// </summary>
    [DisableAutoCreation, UpdateInGroup(typeof(FixedStepSimulationSystemGroup)), UpdateBefore(typeof(FixedWatcher))]
    public sealed class Thrower : SystemBase
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
