using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Analytics.Services;

namespace Veltrand.Experimental.Quality;

/// <summary>The graphics quality of a run: started by the composition root, or by the runner for a scene opened by name.</summary>
public static class QualityStartup
{
    /// <summary>
    /// Starts the run's quality controller over <paramref name="preferences"/> and points the automatic choice at
    /// them; <paramref name="preset"/> (the command line's) is then applied and stored as the player's choice would be.
    /// </summary>
    public static QualityController Start(SceneManager scenes, IDevicePreferences preferences, int? preset)
    {
        QualityAutoAdjuster.UsePreferences(preferences);
        var controller = new QualityController(scenes, preferences);
        controller.Initialize();
        if (preset is { } index)
        {
            Log.Info($"[quality] preset {index} from the command line");
            controller.Apply(index);
        }

        return controller;
    }
}
