/*
 * Runs a headless GameHost and checks how it ties the frame loop, input, scheduler, scenes and
 * lifecycle together. A test steps the host with RunFrame and reads the outcome from the host's
 * services or from callbacks on its Loop. ScriptedKeys is the input backend where keys or focus
 * matter, and a property set on it takes effect at the next RunFrame. Spinner is the load for the
 * allocation test.
 */
using System.Numerics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Hosting;

public class GameHostTests
{
    [Fact]
    public void SteadyHeadlessFrameWithAThousandComponentsAllocatesNothing()
    {
        using var host = new GameHost(new SceneLibrary(null), debugLines: new DebugLines());
        var scene = host.Scenes.CreateScene("load");
        for (var i = 0; i < 1000; i++)
        {
            scene.CreateObject("spinner").AddComponent<Spinner>();
        }

        // Ten frames go first so that one-time work, such as starting the components, stays out of
        // the measurement.
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame(1.0 / 60);
        }

        Assert.Equal(0, Allocations.SteadyState(() => host.RunFrame(1.0 / 60), framesPerBatch: 100));
    }

    [Fact]
    public void InputIsPolledAndDebugLinesStartedBeforeAnyUpdate()
    {
        var keys = new ScriptedKeys();
        var lines = new DebugLines();
        using var host = new GameHost(new SceneLibrary(null), keys, new NullRenderer(), lines);
        var seen = new List<(bool Pressed, bool Down, int Lines)>();
        host.Loop.Register(FramePhase.Update, () =>
        {
            // Count is read before this callback adds its own line, so a 0 in the later frames
            // means that the previous frame's line was cleared ahead of Update.
            seen.Add((host.Input.WasPressed(Key.Space), host.Input.IsDown(Key.Space), lines.Count));
            Assert.Equal(host.Input.IsDown(Key.Space) ? 1f : 0f, host.Devices.Keyboard.Controls.Single(c => c.Name == "space").ReadRaw().X);
            lines.Add(Vector3.Zero, Vector3.One, Color.White);
        });

        keys.Space = true;
        host.RunFrame(0.01);
        host.RunFrame(0.01);
        keys.Space = false;
        host.RunFrame(0.01);

        Assert.Equal([(true, true, 0), (false, true, 0), (false, false, 0)], seen);
        Assert.True(host.Input.WasReleased(Key.Space));
        Assert.Same(host.Devices, host.Scenes.InputDevices);
    }

    [Fact]
    public async Task MainThreadWaitsResumeInTheFrameLoopAndFollowItsTimeScale()
    {
        using var host = new GameHost(new SceneLibrary(null), debugLines: new DebugLines());
        var frames = host.Scheduler.Frames(2);
        var delay = host.Scheduler.Delay(TimeSpan.FromSeconds(0.1));
        host.Loop.Time.TimeScale = 0.5f;

        // At scale 0.5 a 0.1 s frame advances scaled time by 0.05 s, so the 0.1 s delay falls due
        // in the second frame, the same one that ends the two-frame wait.
        host.RunFrame(0.1);
        Assert.False(frames.IsCompleted);
        host.RunFrame(0.1);

        Assert.True(frames.IsCompleted);
        Assert.True(delay.IsCompleted);
        Assert.Equal(host.Time.Time, host.Scheduler.Clock.Time.TotalSeconds, 6);
        await frames;
    }

    // Made during frame 3's update, when the loop's time scale also changes; the wait counts from frame 3.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void FrameWaitMadeDuringAnUpdateResumesThatManyFramesLaterAndTheClocksAgree(int frames)
    {
        using var host = new GameHost(new SceneLibrary(null), debugLines: new DebugLines());
        using var installation = host.Scheduler.Install();
        long resumedIn = 0;
        Task? waiting = null;

        async Task WaitAsync()
        {
            await host.Scheduler.Frames(frames);
            resumedIn = host.Time.FrameCount;
        }

        using var update = host.Loop.Register(FramePhase.Update, () =>
        {
            if (host.Time.FrameCount == 3)
            {
                waiting = WaitAsync();
                host.Time.TimeScale = 0.5f;
            }
        });
        // The wait starts in frame 3 and should end in frame 3 + frames. One frame more is run, 5
        // in all for a wait of 1 and 8 for a wait of 4, so a resume that comes one frame late is
        // recorded with its wrong number.
        for (var i = 0; i < 4 + frames; i++)
        {
            host.RunFrame(0.1);
        }

        Assert.True(waiting!.IsCompletedSuccessfully);
        Assert.Equal(3 + frames, resumedIn);
        Assert.Equal(host.Time.Time, host.Scheduler.Clock.Time.TotalSeconds, 6);
    }

    [Fact]
    public void WorkQueuedByTheLastUnloadStillRunsOnTheMainThreadWhenTheHostGoes()
    {
        // Not a using declaration, because the test looks at what Dispose itself has done.
        var host = new GameHost(new SceneLibrary(null), debugLines: new DebugLines());
        using var installation = host.Scheduler.Install();
        var token = host.Scenes.CreateScene("main").CreateObject("Owner").GetDestroyToken();
        var mainThread = Environment.CurrentManagedThreadId;
        var endedOn = -1;

        async Task WaitAsync()
        {
            try
            {
                // Only cancellation can end this wait: one 0.1 s frame does not use up a minute,
                // but disposing the host unloads the scene, which destroys the owner and cancels
                // its token.
                await host.Scheduler.Delay(TimeSpan.FromMinutes(1), token);
            }
            finally
            {
                endedOn = Environment.CurrentManagedThreadId;
            }
        }

        var waiting = WaitAsync();
        host.RunFrame(0.1);
        host.Dispose();

        // Checked as soon as Dispose returns, so the continuation queued by the cancellation must
        // have run by then, on the thread that called Dispose.
        Assert.True(waiting.IsCanceled);
        Assert.Equal(mainThread, endedOn);
    }

    [Fact]
    public void TheLoopRunsFromTheFirstFrameUntilTheHostIsDisposed()
    {
        var host = new GameHost(new SceneLibrary(null));
        var before = host.Loop.IsRunning;
        host.RunFrame(1.0 / 60);
        var during = host.Loop.IsRunning;
        host.Dispose();

        // Loop is still readable after Dispose, which is how the last value is taken.
        Assert.Equal((false, true, false), (before, during, host.Loop.IsRunning));
    }

    [Fact]
    public void FocusChangesAndTheQuitReachTheLifecycleOnce()
    {
        var keys = new ScriptedKeys();
        using var host = new GameHost(new SceneLibrary(null), keys, debugLines: new DebugLines());
        var heard = new List<string>();
        host.Lifecycle.FocusChanged += f => heard.Add(f ? "focus" : "blur");
        host.Lifecycle.Quitting += () => heard.Add("quit");

        host.RunFrame(0.01);
        keys.Focus = false;
        host.RunFrame(0.01);
        host.RunFrame(0.01);
        keys.Focus = true;
        host.RunFrame(0.01);
        host.Quit();
        host.Quit();

        // Focus starts out true, so the first frame reports nothing. The second frame without
        // focus and the second Quit add nothing either, because only a change is reported.
        Assert.Equal(["blur", "focus", "quit"], heard);
        Assert.True(host.QuitRequested);
    }

    private sealed class ScriptedKeys : IInputBackend
    {
        public bool Space { get; set; }

        public bool Focus { get; set; } = true;

        public void Read(InputSnapshot snapshot)
        {
            snapshot.SetKey(Key.Space, Space);
            snapshot.HasFocus = Focus;
        }
    }

    /// <summary>
    /// Overrides Update, LateUpdate and FixedUpdate, so the allocation test covers the dispatch of
    /// all three.
    /// </summary>
    private sealed class Spinner : Component
    {
        /// <summary>
        /// Computed once and shared, so that an Update costs one quaternion product and no
        /// trigonometry.
        /// </summary>
        private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);

        private float _travelled;

        protected override void Update() => SceneObject.LocalRotation *= Turn;

        protected override void LateUpdate() => _travelled += Time.DeltaTime;

        protected override void FixedUpdate() => _travelled += GameTime.FixedDeltaTime;
    }
}
