/*
 * Pins down when a component's callbacks run and in what order, through creation, frames,
 * disabling and destruction. The tests put Recorder components in a SceneHost, step it with Frame,
 * and compare the shared journal of "name:Callback" lines with the exact sequence expected. The
 * OnUpdate and OnDestroyed hooks let a test change the scene in the middle of a frame. Where a
 * test clears the journal after a first frame, it drops the awake and start lines so that the
 * comparison covers what follows.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.Scenes;

public class LifeCycleTests
{
    [Fact]
    public void ComponentGoesThroughEveryCallbackInOrder()
    {
        using var host = new SceneHost();
        var a = host.Record("a");
        host.Frame();
        // Toggling between frames adds an OnDisable and OnEnable pair but no second Start, so the
        // next frame begins directly with FixedUpdate.
        a.Enabled = false;
        a.Enabled = true;
        host.Frame();
        // Destroying from inside Update costs the object its LateUpdate in that frame, while
        // OnDisable and OnDestroy still arrive before Frame returns.
        a.OnUpdate = r => r.SceneObject.Destroy();
        host.Frame();

        Assert.Equal(
        [
            "a:Awake", "a:OnEnable",
            "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate",
            "a:OnDisable", "a:OnEnable",
            "a:FixedUpdate", "a:Update", "a:LateUpdate",
            "a:FixedUpdate", "a:Update", "a:OnDisable", "a:OnDestroy",
        ], host.Journal);
        Assert.True(a.IsDestroyed);
        Assert.Empty(host.Scene.RootObjects);
    }

    [Fact]
    public void ObjectMadeDuringAnUpdateAwakesAtOnceAndStartsNextFrame()
    {
        using var host = new SceneHost();
        var a = host.Record("a");
        host.Frame();
        host.Journal.Clear();
        a.OnUpdate = r =>
        {
            // Clearing the hook first makes it run once; otherwise the second frame would make
            // another "b".
            r.OnUpdate = null;
            host.Record("b");
        };

        host.Frame(2);

        // In the first frame "b" awakes inside a's Update but gets no LateUpdate, as it has not
        // started. In the second, b:Start comes before the phases, and a phase runs over both
        // objects before the next phase begins.
        Assert.Equal(
        [
            "a:FixedUpdate", "a:Update", "b:Awake", "b:OnEnable", "a:LateUpdate",
            "b:Start", "a:FixedUpdate", "b:FixedUpdate", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate",
        ], host.Journal);
    }

    [Fact]
    public void ObjectDestroyedDuringAnUpdateGetsNoMoreCallbacksAndGoesAtTheEndOfTheFrame()
    {
        using var host = new SceneHost();
        var a = host.Record("a");
        var b = host.Record("b");
        host.Frame();
        host.Journal.Clear();
        var seenDuringFrame = false;
        a.OnUpdate = r =>
        {
            r.OnUpdate = null;
            b.SceneObject.Destroy();
            // The repeated call must change nothing: the journal below holds a single OnDisable
            // and OnDestroy for "b".
            b.SceneObject.Destroy();
            // Sampled inside the callback, because the state between the request and the actual
            // removal is gone once Frame returns.
            seenDuringFrame = host.Scene.Find("b") == b.SceneObject && b.IsDestroying && !b.IsDestroyed;
        };

        host.Frame();

        Assert.True(seenDuringFrame);
        Assert.Equal(["a:FixedUpdate", "b:FixedUpdate", "a:Update", "a:LateUpdate", "b:OnDisable", "b:OnDestroy"], host.Journal);
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.Null(host.Scene.Find("b"));
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildrenAfterDisablingThemAll()
    {
        using var host = new SceneHost();
        var parent = host.Record("parent");
        // Made without host.Record, this Recorder still reaches the host's journal because it
        // picks up Recorder.CurrentJournal when constructed. Its empty Label makes it sign with
        // the object name, "child".
        var child = parent.SceneObject.CreateChild("child").AddComponent<Recorder>();
        host.Frame();
        host.Journal.Clear();

        parent.SceneObject.Destroy();
        // The mark reaches the children at once, before any frame has run.
        Assert.True(child.IsDestroying);
        host.Frame();

        // Disabling goes through the whole hierarchy first, so by the time parent:OnDestroy runs
        // the child is already disabled. No update lines appear, since the request came before the
        // frame.
        Assert.Equal(["parent:OnDisable", "child:OnDisable", "parent:OnDestroy", "child:OnDestroy"], host.Journal);
        Assert.True(child.SceneObject.IsDestroyed);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObject()
    {
        using var host = new SceneHost();
        var a = host.Record("a");
        host.Frame();
        host.Journal.Clear();

        a.Destroy();
        host.Frame();

        Assert.Equal(["a:OnDisable", "a:OnDestroy"], host.Journal);
        Assert.Null(a.SceneObject.GetComponent<Recorder>());
        Assert.False(a.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ComponentOnAnInactiveObjectWaitsForActivationToAwake()
    {
        using var host = new SceneHost();
        var obj = host.Scene.CreateObject("a");
        // Deactivated before the component is added, because adding to an active object awakes the
        // component straight away.
        obj.SetActive(false);
        var a = obj.AddComponent<Recorder>();
        host.Frame();
        Assert.Empty(host.Journal);

        obj.SetActive(true);
        host.Frame();

        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], host.Journal);
        Assert.True(a.IsActiveAndEnabled);
    }

    [Fact]
    public void DisabledComponentAwakesButStartsOnlyWhenEnabled()
    {
        using var host = new SceneHost();
        var obj = host.Scene.CreateObject("a");
        // The inactive object gives time to clear Enabled before Awake; on an active object
        // OnEnable would already have run.
        obj.SetActive(false);
        var a = obj.AddComponent<Recorder>();
        a.Enabled = false;
        obj.SetActive(true);
        host.Frame();
        Assert.Equal(["a:Awake"], host.Journal);

        a.Enabled = true;
        host.Frame();

        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], host.Journal);
    }

    [Fact]
    public void DestroyAskedForDuringAnOnDestroyIsDoneInTheSamePass()
    {
        using var host = new SceneHost();
        var a = host.Record("a");
        var b = host.Record("b");
        host.Frame();
        host.Journal.Clear();
        // Asks for b's destruction while the end-of-frame pass is already under way, so the pass
        // must pick up requests added as it runs.
        a.OnDestroyed = _ => b.SceneObject.Destroy();

        a.SceneObject.Destroy();
        host.Frame();

        // "b" is still alive during the frame's phases and logs them; the filter removes
        // FixedUpdate, Update and LateUpdate lines alike, as all three contain "Update".
        Assert.Equal(["a:OnDisable", "a:OnDestroy", "b:OnDisable", "b:OnDestroy"], host.Journal.Where(l => !l.Contains("Update")));
        Assert.True(b.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AChildMadeFromAnOnDestroyIsRefusedInsteadOfLeftBehindAlive()
    {
        using var sink = new LogCapture();
        using var host = new SceneHost();
        var a = host.Record("a");
        host.Frame();
        // The hook throws at CreateChild, so AddComponent is not reached; the exception ends up in
        // the log instead of escaping from Frame.
        a.OnDestroyed = r => r.SceneObject.CreateChild("late").AddComponent<Recorder>();

        a.SceneObject.Destroy();
        host.Frame();

        Assert.Empty(a.SceneObject.Children);
        Assert.Contains(sink.Sink.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("Cannot make 'late' under the destroyed object 'a'", StringComparison.Ordinal));
    }

    [Fact]
    public void ComponentDisablingItselfInUpdateMissesItsLateUpdateAndStaysStarted()
    {
        using var host = new SceneHost();
        var a = host.Record("a");
        host.Frame();
        host.Journal.Clear();
        a.OnUpdate = r =>
        {
            r.OnUpdate = null;
            r.Enabled = false;
        };

        host.Frame();
        a.Enabled = true;
        host.Frame();

        // The frame after re-enabling goes straight to FixedUpdate: being started survives the
        // disabling.
        Assert.Equal(["a:FixedUpdate", "a:Update", "a:OnDisable", "a:OnEnable", "a:FixedUpdate", "a:Update", "a:LateUpdate"], host.Journal);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTheOthersStillRun()
    {
        using var sink = new LogCapture();
        using var host = new SceneHost();
        var a = host.Record("a");
        host.Record("b");
        // Recorder journals its line before calling the hook, so the throw cuts short only a's own
        // Update; "b" comes after it in the same phase.
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        host.Frame();

        Assert.Contains("b:Update", host.Journal);
        Assert.Contains("b:LateUpdate", host.Journal);
        Assert.Contains(sink.Sink.Lines, l => l.Level == LogLevel.Exception && l.Message == "[scene] Update of Recorder on 'a' failed: boom");
    }

    [Fact]
    public void OnlyOverriddenCallbacksAreCalled()
    {
        using var host = new SceneHost();
        var obj = host.Scene.CreateObject("plain");
        var counter = obj.AddComponent<UpdateCounter>();
        host.Frame(3);

        Assert.Equal(3, counter.Updates);
    }

    /// <summary>
    /// Overrides nothing but Update, so three frames must give a count of exactly 3 without the
    /// other callbacks being implemented.
    /// </summary>
    private sealed class UpdateCounter : Component
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }
}
