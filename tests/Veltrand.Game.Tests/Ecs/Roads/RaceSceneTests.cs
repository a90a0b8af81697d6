/*
 * Loads race scenes by name and checks what the race sets up once it runs. The first test steps
 * through loading and countdown, noting each change of phase, and then reads the field's size and
 * the overlay's text. The second steps until the reflection controller has picked an atlas for the
 * mood, then compares the weather, the shader globals and the rendering environment with the
 * mood's own data. Both bound their waiting to 480 frames, eight seconds of race time, and dispose
 * the scenes before the host.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Experimental;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>"--scene race_tutorial": the tutorial track's street-cup field counts down and starts, the camera on the player's car.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RaceSceneTests
{
    [Fact]
    public void The_field_spawns_counts_down_and_starts_with_the_overlay_following_the_race()
    {
        DataFixtures.UseStarterData();
        var lines = new DebugLines();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: lines, work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene("race_tutorial");
            var scene = host.Scenes.FindComponent<RaceScene>()!;
            scene.Lines = lines;
            var phases = new List<RaceSessionPhase>();
            // While there is no race yet the phase reads as null, which differs from Race, so the
            // loop keeps stepping. A race that never starts leaves the loop at the limit and fails
            // on the list of phases.
            for (var frame = 0; frame < 8 * 60 && scene.Race?.Session.Phase != RaceSessionPhase.Race; frame++)
            {
                host.RunFrame(1.0 / 60);
                // Only a change is noted: Loading, Loading, Countdown gives two entries. A phase
                // that came and went within one frame would not be seen.
                if (scene.Race is { Session.Phase: var phase } && (phases.Count == 0 || phases[^1] != phase))
                {
                    phases.Add(phase);
                }
            }

            for (var frame = 0; frame < 6; frame++)
            {
                host.RunFrame(1.0 / 60); // the overlay is rebuilt every sixth frame
            }

            Assert.Equal([RaceSessionPhase.Loading, RaceSessionPhase.Countdown, RaceSessionPhase.Race], phases);
            Assert.Equal(6, scene.Race!.World.EntityManager.Query().WithAll<CarEcs>().Build().CalculateEntityCount());
            // A text such as "race  place 3/6", then on the next line "120 m along the road  54
            // km/h  nitro 2.5 s", matches. A negative distance or a decimal comma does not.
            Assert.Matches(@"^race  place [1-6]/6\n\d+ m along the road  \d+ km/h  nitro \d+\.\d s$", scene.OverlayText);
        }
        finally
        {
            host.Scenes.Dispose();
        }
    }

    [Theory]
    [InlineData("race_canyon", "mood_rain", 2, true)]
    [InlineData("race_harbour", "mood_night", 1, false)]
    [InlineData("race_tutorial", "mood_day", 0, false)]
    public void The_race_takes_its_moods_light_fog_rain_and_baked_atlas(string sceneName, string mood, int atlas, bool rain)
    {
        DataFixtures.UseStarterData();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: new DebugLines(), work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene(sceneName);
            var scene = host.Scenes.FindComponent<RaceScene>()!;
            var reflections = host.Scenes.FindComponent<ReflectionController>()!;
            // The index stays negative until a mood's atlas is chosen, so zero, the tutorial's
            // expected index, already ends the wait.
            for (var frame = 0; frame < 8 * 60 && reflections.MoodAtlasIndex < 0; frame++)
            {
                host.RunFrame(1.0 / 60);
            }

            host.RunFrame(1.0 / 60); // the rain strength reaches the shaders a frame after the mood

            var weather = host.Scenes.FindComponent<WeatherController>()!;
            var data = weather.LightingSettingsVariable!;
            Assert.Equal(mood, data.Name);
            Assert.Same(data, scene.Race!.Races.CurrentRace!.Mood.Asset);

            // The atlas the bake made for the mood's index is the one the shaders sample.
            Assert.Equal(atlas, reflections.MoodAtlasIndex);
            var rendering = host.Scenes.Rendering;
            Assert.Equal(1f, rendering.Globals.GetFloat(ReflectionController.EnableGlobal));
            Assert.NotNull(rendering.Globals.GetTexture(ReflectionController.AtlasGlobal));

            // Sun, fog and ambient light as the mood says; rain falls at the camera only in a rainy mood.
            var environment = rendering.Environment;
            Assert.Equal(data.LightSettings.Intensity, environment.Sun!.Intensity);
            Assert.Equal(data.LightSettings.Fog.UseFog, environment.Fog);
            // Only the blue part of the ambient sky is compared: Z in the mood's vector, B in the
            // environment's colour.
            Assert.Equal(data.AmbientSettings.SkyColor.Z, environment.AmbientSkyColor.B);
            Assert.Equal(rain ? 1f : 0f, rendering.Globals.GetFloat("_RainStrength"));
            // The single emitter exists in dry moods too, where it must be inactive. Having the
            // camera's object as its parent makes it move with the view.
            var emitter = Assert.Single(weather.RainObjects);
            Assert.Equal(rain, emitter.ActiveInHierarchy);
            Assert.Same(host.Scenes.FindComponent<Camera>()!.SceneObject, emitter.Parent);
        }
        finally
        {
            host.Scenes.Dispose();
        }
    }
}
