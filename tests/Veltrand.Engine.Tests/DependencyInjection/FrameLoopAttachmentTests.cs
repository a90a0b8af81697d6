/*
 * Runs a frame scheduler, a DI container and a scene component on one FrameLoop and checks the
 * order in which they get their turn. Services, the component and the resumed await write to a
 * shared Journal, so the journal's sequence is the frame order under test. The second test drives
 * the scheduler alone to compare scaled with unscaled delays.
 */
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Tests.DependencyInjection;

public sealed class FrameLoopAttachmentTests
{
    private readonly Journal _journal = new();

    [Fact]
    public void In_the_frame_loop_services_tick_before_components_and_awaits_resume_in_the_main_thread_work()
    {
        var loop = new FrameLoop();
        using var scenes = new SceneManager(loop);
        var scheduler = new FrameScheduler();
        using var installation = scheduler.Install();
        using var pump = scheduler.AttachTo(loop);
        var container = DiContainer.Build([], c =>
        {
            c.BindInstance(_journal);
            c.BindSelf<Alpha>();
        });
        container.AttachTo(loop);
        scenes.CreateScene("Main").CreateObject("Probe").AddComponent<JournalComponent>().Journal = _journal;

        async Task WaitAsync()
        {
            // The delay equals one frame's delta, so it runs out within the first RunFrame and the
            // continuation logs "resumed:1" after that frame's late tick.
            await scheduler.Delay(TimeSpan.FromSeconds(1.0 / 60));
            _journal.Add("resumed:" + loop.Time.FrameCount);
        }

        var waiting = WaitAsync();
        loop.RunFrame(1.0 / 60);
        loop.RunFrame(1.0 / 60);
        // Disposing between frames logs "dispose:Alpha" and ends the container's ticks, which
        // leaves only "component:3" for the third frame.
        container.Dispose();
        loop.RunFrame(1.0 / 60);

        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal(
            new[]
            {
                "fixed:Alpha", "tick:Alpha", "component:1", "late:Alpha", "resumed:1",
                "fixed:Alpha", "tick:Alpha", "component:2", "late:Alpha",
                "dispose:Alpha",
                "component:3",
            },
            _journal.Entries.Where(e => !e.StartsWith("new:", StringComparison.Ordinal) && !e.StartsWith("init:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Scaled_delays_follow_the_loops_time_scale()
    {
        var loop = new FrameLoop();
        var scheduler = new FrameScheduler();
        using var pump = scheduler.AttachTo(loop);
        // At scale 0 the 20 ms frame adds nothing to the scaled delay, while the unscaled one
        // passes its 10 ms.
        loop.Time.TimeScale = 0;
        var scaled = scheduler.Delay(TimeSpan.FromMilliseconds(10));
        var unscaled = scheduler.DelayUnscaled(TimeSpan.FromMilliseconds(10));

        loop.RunFrame(0.02);

        Assert.True(unscaled.IsCompleted);
        Assert.False(scaled.IsCompleted);
        // Back at scale 1, the next 20 ms frame covers the full 10 ms still outstanding.
        loop.Time.TimeScale = 1;
        loop.RunFrame(0.02);
        Assert.True(scaled.IsCompleted);
    }

    public sealed class JournalComponent : Component
    {
        public Journal? Journal { get; set; }

        protected override void Update() => Journal?.Add("component:" + Time.FrameCount);
    }
}
