/*
 * Drives a FrameLoop by hand with chosen frame durations and checks what its callbacks and its
 * Time report. Callbacks registered for a FramePhase record into locals, RunFrame runs them before
 * it returns, and the asserts then compare the records. Fixed steps are 1/60 s long and at most 8
 * run in a frame, which is where the expected counts and times come from.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Tests.Scenes;

namespace Veltrand.Engine.Tests.Hosting;

public class FrameLoopTests
{
    /// <summary>
    /// Time too short for a step carries over: 0.04 s gives 2 steps and leaves about 0.0067 s,
    /// which together with the next 0.01 s makes one more. Past the cap nothing carries over, so 5
    /// s gives 8 steps and the following 1/60 s just 1. Negative, NaN and zero durations give none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0 / 60 }, new[] { 1 })]
    [InlineData(new[] { 1.0 / 30 }, new[] { 2 })]
    [InlineData(new[] { 1.0 / 120, 1.0 / 120, 1.0 / 120 }, new[] { 0, 1, 0 })]
    [InlineData(new[] { 0.04, 0.01 }, new[] { 2, 1 })]
    [InlineData(new[] { 5.0, 1.0 / 60 }, new[] { 8, 1 })]
    [InlineData(new[] { -1.0, double.NaN, 0.0 }, new[] { 0, 0, 0 })]
    public void FixedStepsCatchUpWithRealTimeUpToTheCap(double[] frames, int[] expectedSteps)
    {
        var loop = new FrameLoop();
        var steps = 0;
        loop.Register(FramePhase.FixedUpdate, () => steps++);

        for (var i = 0; i < frames.Length; i++)
        {
            steps = 0;
            loop.RunFrame(frames[i]);
            Assert.Equal(expectedSteps[i], steps);
            Assert.Equal(expectedSteps[i], loop.Time.FixedStepsThisFrame);
        }
    }

    [Fact]
    public void TimeTheCappedStepsDropIsDroppedFromTheScaledClocks()
    {
        var loop = new FrameLoop();
        var scheduler = new Veltrand.Engine.Tasks.FrameScheduler();
        using var attached = scheduler.AttachTo(loop);

        loop.RunFrame(0.25);

        // 0.25 s would need 15 steps, but 8 run, and the scaled clocks advance by those 8/60 s
        // only. The attached scheduler has to follow the same shortened time, while UnscaledTime
        // keeps the full 0.25 s.
        Assert.Equal(8, loop.Time.FixedStepCount);
        Assert.Equal(8.0 / 60, loop.Time.Time, 9);
        Assert.Equal(8f / 60, loop.Time.DeltaTime, 6);
        Assert.Equal(8.0 / 60, scheduler.Clock.Time.TotalSeconds, 6);
        Assert.Equal(0.25, loop.Time.UnscaledTime, 9);
    }

    [Fact]
    public void TimeScaleStopsScaledTimeAndFixedStepsButNotRealTime()
    {
        var loop = new FrameLoop();
        var steps = 0;
        loop.Register(FramePhase.FixedUpdate, () => steps++);
        loop.RunFrame(0.5);
        loop.Time.TimeScale = 0;
        loop.RunFrame(0.5);

        Assert.Equal(1.0, loop.Time.UnscaledTime, 9);
        // The first frame hits the cap and adds 8/60 s; the second runs at scale 0 and adds
        // nothing, while unscaled time still reaches 1 s.
        Assert.Equal(8.0 / 60, loop.Time.Time, 9);
        Assert.Equal(0f, loop.Time.DeltaTime);
        Assert.Equal(8, steps);
        Assert.Equal(2, loop.Time.FrameCount);
        Assert.Equal(TimeSpan.FromMilliseconds(500), loop.Time.UnscaledDelta);
        Assert.Throws<ArgumentOutOfRangeException>(() => loop.Time.TimeScale = -1);
    }

    [Fact]
    public void DeltaTimeIsTheFixedStepInsideFixedUpdate()
    {
        var loop = new FrameLoop();
        var seen = new List<(float Delta, bool Fixed)>();
        loop.Register(FramePhase.FixedUpdate, () => seen.Add((loop.Time.DeltaTime, loop.Time.InFixedStep)));
        loop.Register(FramePhase.Update, () => seen.Add((loop.Time.DeltaTime, loop.Time.InFixedStep)));

        loop.RunFrame(0.05);

        // 0.05 s holds three fixed steps, which run ahead of Update. DeltaTime is the fixed step
        // while they run and the frame's own 0.05 by the time Update reads it.
        Assert.Equal([(GameTime.FixedDeltaTime, true), (GameTime.FixedDeltaTime, true), (GameTime.FixedDeltaTime, true), (0.05f, false)], seen);
        Assert.Equal(3, loop.Time.FixedStepCount);
        Assert.Equal(0.05, loop.Time.FixedTime, 9);
    }

    [Fact]
    public void PhasesRunInFrameOrderAndCallbacksByOrderThenRegistration()
    {
        var loop = new FrameLoop();
        var order = new List<string>();
        // Registration is out of frame order on purpose, so the expected list can come only from
        // the phase and the order argument, which counts as 0 when left out.
        loop.Register(FramePhase.EndOfFrame, () => order.Add("end"));
        loop.Register(FramePhase.MainThreadWork, () => order.Add("pump"));
        loop.Register(FramePhase.LateUpdate, () => order.Add("late"));
        loop.Register(FramePhase.Update, () => order.Add("update 0 first"));
        loop.Register(FramePhase.Update, () => order.Add("update 10"), order: 10);
        loop.Register(FramePhase.Update, () => order.Add("update -5"), order: -5);
        loop.Register(FramePhase.Update, () => order.Add("update 0 second"));
        loop.Register(FramePhase.FixedUpdate, () => order.Add("fixed"));
        loop.Register(FramePhase.Input, () => order.Add("input"));

        loop.RunFrame(1.0 / 60);

        Assert.Equal(["input", "fixed", "update -5", "update 0 first", "update 0 second", "update 10", "late", "pump", "end"], order);
    }

    [Fact]
    public void CallbacksAddedDuringAFrameWaitAndRemovedOnesStopAtOnce()
    {
        var loop = new FrameLoop();
        var order = new List<string>();
        IDisposable? later = null;
        loop.Register(FramePhase.Update, () =>
        {
            order.Add("first");
            // This runs while the Update phase is under way, and the disposed callback must
            // already be skipped in this same frame.
            later?.Dispose();
            loop.Register(FramePhase.Update, () => order.Add("added"));
        });
        later = loop.Register(FramePhase.Update, () => order.Add("removed"));

        loop.RunFrame(0.01);
        Assert.Equal(["first"], order);
        // Disposing a registration that is already removed must do no harm.
        later.Dispose();

        order.Clear();
        later = null;
        loop.RunFrame(0.01);
        // The second frame runs the callback added by the first and registers another, which waits
        // for a third frame, so "added" appears once.
        Assert.Equal(["first", "added"], order);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var log = new LogCapture();
        var loop = new FrameLoop();
        var ran = false;
        loop.Register(FramePhase.Update, () => throw new InvalidOperationException("kaput"));
        loop.Register(FramePhase.LateUpdate, () => ran = true);

        loop.RunFrame(0.01);

        Assert.True(ran);
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Exception && l.Message.StartsWith("[loop] Update callback") && l.Message.EndsWith("failed: kaput"));
    }

    [Fact]
    public void RunningAFrameInsideAFrameIsRefused()
    {
        var loop = new FrameLoop();
        Exception? inner = null;
        // Record.Exception catches the refusal inside the callback; otherwise the loop would catch
        // and log it, and the test could not check its type.
        loop.Register(FramePhase.Update, () => inner = Record.Exception(() => loop.RunFrame(0.01)));

        loop.RunFrame(0.01);

        Assert.IsType<InvalidOperationException>(inner);
        Assert.False(loop.InFrame);
    }
}
