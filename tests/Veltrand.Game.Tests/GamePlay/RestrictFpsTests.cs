/*
 * Checks that the first frame-rate cap claims the static instance, moves to the kept scene and
 * sets the target rate, while a later one destroys itself.
 */
using Veltrand.Game.Tests.Experimental.Quality;
using Veltrand.GamePlay;

namespace Veltrand.Game.Tests.GamePlay;

public sealed class RestrictFpsTests
{
    [Fact]
    public void The_first_cap_stays_across_loads_and_a_second_destroys_itself_without_touching_it()
    {
        using var rig = new QualityRig();
        var first = rig.Scene.CreateObject("cap").AddComponent<RestrictFps>();
        first.Fps = 30;
        // The first cap gets a frame of its own, so it already holds the instance when the second
        // appears.
        rig.Frames(1);
        var second = rig.Scene.CreateObject("another cap").AddComponent<RestrictFps>();
        second.Fps = 90;
        rig.Frames(2);

        Assert.Equal(30, rig.Host.Scenes.Rendering.TargetFrameRate);
        Assert.Same(first, RestrictFps.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Same(rig.Host.Scenes.KeptScene, first.SceneObject.Scene);
        first.SceneObject.Destroy();
        rig.Frames(1);
        Assert.Null(RestrictFps.Instance);
    }
}
