/*
 * Checks that the token from GetDestroyToken is cancelled when a scene object goes away, by its
 * own destruction, its parent's or the unloading of its scene. The tests run a FrameLoop by hand,
 * because Destroy takes effect only at the end of a frame. The first test also attaches a
 * FrameScheduler to the loop, so that an await bound to the token resumes as frames run.
 */
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Tests.Tasks;

public sealed class SceneLifetimesTests
{
    [Fact]
    public void A_wait_tied_to_an_object_stops_when_the_object_or_its_parent_is_destroyed()
    {
        var loop = new FrameLoop();
        using var scenes = new SceneManager(loop);
        var scheduler = new FrameScheduler();
        using var installation = scheduler.Install();
        // Once attached, the scheduler is updated by loop.RunFrame, so the test never calls Update
        // itself.
        using var pump = scheduler.AttachTo(loop);
        var parent = scenes.CreateScene("main").CreateObject("Parent");
        var child = parent.CreateChild("Child");
        var reached = false;

        async Task RunAsync()
        {
            // Ten seconds is far longer than the three short frames run here, so only cancellation
            // can end the wait.
            await scheduler.Delay(TimeSpan.FromSeconds(10), child.GetDestroyToken());
            reached = true;
        }

        var task = RunAsync();
        // Repeated calls give the same token, so code that asks at different times shares one
        // lifetime.
        Assert.Equal(child.GetDestroyToken(), child.GetDestroyToken());
        loop.RunFrame(1.0 / 60);
        parent.Destroy();
        Assert.False(task.IsCompleted);
        loop.RunFrame(1.0 / 60); // destroyed at the end of this frame
        loop.RunFrame(1.0 / 60); // the cancelled await resumes in this frame's main-thread work

        Assert.True(task.IsCanceled);
        Assert.False(reached);
        Assert.True(child.GetDestroyToken().IsCancellationRequested);
    }

    // Components of an object that was never active never awake and get no OnDestroy; the token must end anyway.
    [Theory]
    [InlineData("inactive object, destroyed")]
    [InlineData("under an inactive parent, parent destroyed")]
    [InlineData("inactive object, scene unloaded")]
    [InlineData("active object, scene unloaded")]
    public void The_destroy_token_ends_even_for_an_object_that_was_never_active(string setUp)
    {
        var loop = new FrameLoop();
        using var scenes = new SceneManager(loop);
        var scene = scenes.CreateScene("main");
        var parent = scene.CreateObject("Parent");
        var target = parent.CreateChild("Target");
        // The start of the text picks what is deactivated and its end picks how the object goes
        // away. "active object" matches neither branch and leaves everything active.
        if (setUp.StartsWith("inactive object", StringComparison.Ordinal))
        {
            target.SetActive(false);
        }
        else if (setUp.StartsWith("under an inactive parent", StringComparison.Ordinal))
        {
            parent.SetActive(false);
        }

        var token = target.GetDestroyToken();
        loop.RunFrame(1.0 / 60);
        // Being inactive through a whole frame must not end the token; only destruction may.
        Assert.False(token.IsCancellationRequested);

        if (setUp.EndsWith("scene unloaded", StringComparison.Ordinal))
        {
            // Unloading must end the token within the call, with no frame after it, whereas
            // Destroy below needs one.
            scenes.UnloadScene(scene);
        }
        else
        {
            (setUp.EndsWith("parent destroyed", StringComparison.Ordinal) ? parent : target).Destroy();
            loop.RunFrame(1.0 / 60);
        }

        Assert.True(token.IsCancellationRequested);
    }
}
