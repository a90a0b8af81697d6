/*
 * Checks when a RealtimeReflection requests cube faces and what it publishes as shader globals.
 * Rendering starts only after OnAllSubScenesLoaded, so both tests call it by hand, step frames and
 * read the running count of requested faces. The second test also puts presets in force to switch
 * the reflection off and on.
 */
using Veltrand.Experimental;
using Veltrand.Experimental.Quality;
using Veltrand.Game.Tests.Experimental.Quality;

namespace Veltrand.Game.Tests.Experimental;

public sealed class RealtimeReflectionTests
{
    [Fact]
    public void Three_faces_one_per_frame_render_four_times_on_four_frames_then_stop()
    {
        using var rig = new QualityRig();
        var reflection = rig.Scene.CreateObject("rear").AddComponent<RealtimeReflection>();
        reflection.FaceMask = MyBitmaskEnum.PositiveX | MyBitmaskEnum.NegativeY | MyBitmaskEnum.PositiveZ;
        var rendering = rig.Host.Scenes.Rendering;
        // Frames that pass before the sub-scenes are loaded must request nothing.
        rig.Frames(3);
        Assert.Equal(0, rendering.CubeFacesRequested);

        reflection.OnAllSubScenesLoaded();
        var perFrame = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // The counter only accumulates here, so the difference around a single frame gives
            // that frame's share.
            var before = rendering.CubeFacesRequested;
            rig.Frames(1);
            perFrame.Add(rendering.CubeFacesRequested - before);
        }

        // Three masked faces take four requests, one a frame, and the last two frames show that it
        // does not start over.
        Assert.Equal([1, 1, 1, 1, 0, 0], perFrame);
        Assert.True(reflection.AllDone);
        Assert.Same(reflection.Texture, rendering.Globals.GetTexture(RealtimeReflection.CubemapGlobal));
        Assert.Equal(1f, rendering.Globals.GetFloat(reflection.GlobalReflectionEnablePropertyName));
    }

    [Fact]
    public void A_preset_that_switches_it_off_and_on_renders_the_cube_map_again_at_its_size()
    {
        // Preset 1 alone switches the reflection off. Sizes are 16 * (index + 1), so preset 3
        // gives 64 and preset 2 gives 48.
        using var rig = new QualityRig(3, (i, p) => (p.RC_Enabled, p.RC_TextureSize) = (i != 1, 16 * (i + 1)));
        rig.Controller.Initialize();
        var reflection = rig.Scene.CreateObject("rear").AddComponent<RealtimeReflection>();
        reflection.OneFacePerFrame = false;
        reflection.OnAllSubScenesLoaded();
        rig.Frames(2);
        Assert.Equal(64, reflection.Texture!.Size);
        var rendering = rig.Host.Scenes.Rendering;
        var first = rendering.CubeFacesRequested;

        // Switching off drops the texture and sets the enable global to 0, so the next enabled
        // preset has to build a new cube map: 6 more faces, 12 in all.
        rig.Controller.Apply(1);
        Assert.Null(reflection.Texture);
        Assert.Equal(0f, rendering.Globals.GetFloat(reflection.GlobalReflectionEnablePropertyName));
        rig.Controller.Apply(2);
        rig.Frames(2);

        Assert.Equal(6, first);
        Assert.Equal(12, rendering.CubeFacesRequested);
        Assert.Equal(48, reflection.Texture!.Size);
    }
}
