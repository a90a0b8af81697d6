using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Scenes;
using Veltrand.Experimental;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.GamePlay.Services;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// A developer scene that makes its own race hands the race's services to the scene's lighting and reflections, as
/// the game's container does for a track scene: the mood applies at once, the reflections wait for the race's sub-scenes.
/// </summary>
public static class RaceSceneLighting
{
    public static void Inject(SceneManager scenes, RacesManager races, IGameEventListener listener)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var weather = new List<WeatherController>();
        scenes.FindComponents(weather);
        foreach (var controller in weather)
        {
            controller.Inject(races, listener);
        }

        var reflections = new List<ReflectionController>();
        scenes.FindComponents(reflections);
        foreach (var controller in reflections)
        {
            controller.Inject(listener);
        }

        var realtime = new List<RealtimeReflection>();
        scenes.FindComponents(realtime);
        foreach (var reflection in realtime)
        {
            reflection.Inject(listener);
        }
    }
}
