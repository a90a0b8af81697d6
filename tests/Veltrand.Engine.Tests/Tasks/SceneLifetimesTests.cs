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
        using var pump = scheduler.AttachTo(loop);
        var parent = scenes.CreateScene("main").CreateObject("Parent");
        var child = parent.CreateChild("Child");
        var reached = false;

        async Task RunAsync()
        {
            await scheduler.Delay(TimeSpan.FromSeconds(10), child.GetDestroyToken());
            reached = true;
        }

        var task = RunAsync();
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
}
