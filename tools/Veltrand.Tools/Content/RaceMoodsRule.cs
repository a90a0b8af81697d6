using System.Globalization;
using System.Text.Json;
using Veltrand.Engine.Assets;
using Veltrand.Experimental;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Content;

/// <summary>
/// Every race's mood reaches its track: each scene of the track has a weather controller to apply the mood, and
/// each of its probe groups names an atlas sub-scene of the mood's atlas index (the race loads that atlas, and
/// one beyond the baked ones leaves the race without reflections).
/// </summary>
public sealed class RaceMoodsRule : IContentRule
{
    private static readonly string[] Labels = ["data"];

    public string Description => "race moods: each race's track scenes have a weather controller and an atlas of the mood's index in every probe group";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data) || !Directory.Exists(content.Scenes))
        {
            return;
        }

        var scenes = ReadScenes(content);
        ReadableAssets store;
        IReadOnlyList<RaceData> races;
        try
        {
            store = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal));
            races = store.LoadAll<RaceData>(Labels);
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return;
        }

        foreach (var race in races.Where(r => r.IsEnabled))
        {
            if (race.Mood.IsNull || race.Track.IsNull || store.Load<MoodData>(race.Mood.Guid.ToString()) is not { } mood
                || store.Load<TrackData>(race.Track.Guid.ToString()) is not { } track)
            {
                // The design-data rule names a reference to nothing.
                continue;
            }

            var file = content.Store.FindHeader(race.GuidString)?.FilePath ?? content.Data;
            foreach (var name in track.SceneNames)
            {
                if (!scenes.TryGetValue(name, out var scene))
                {
                    continue;
                }

                if (!scene.Weather)
                {
                    problems.Add(new ContentProblem(scene.File, null, $"the scene of track '{track.Name}' has no {nameof(WeatherController)}: race '{race.Name}' would not take its mood '{mood.Name}'"));
                }

                for (var g = 0; g < scene.Atlases.Count; g++)
                {
                    if (mood.ReflectionAtlasIndex < 0 || mood.ReflectionAtlasIndex >= scene.Atlases[g])
                    {
                        problems.Add(ContentSet.WithFieldLine(new ContentProblem(file, "fields." + nameof(RaceData.Mood), string.Format(
                            CultureInfo.InvariantCulture,
                            "mood '{0}' has atlas index {1}, but probe group {2} of scene '{3}' has {4} atlas sub-scenes (add one and bake it with --bake-reflections)",
                            mood.Name,
                            mood.ReflectionAtlasIndex,
                            g,
                            name,
                            scene.Atlases[g]))));
                    }
                }
            }
        }
    }

    // Per scene name: its file, whether it has a weather controller, and the atlas sub-scene count of each probe group.
    private static Dictionary<string, (string File, bool Weather, List<int> Atlases)> ReadScenes(ContentSet content)
    {
        var scenes = new Dictionary<string, (string File, bool Weather, List<int> Atlases)>(StringComparer.Ordinal);
        foreach (var (file, type, fields, _) in SceneComponentFields.All(content))
        {
            var name = Path.ChangeExtension(Path.GetRelativePath(content.Scenes, file), null).Replace(Path.DirectorySeparatorChar, '/');
            var scene = scenes.TryGetValue(name, out var found) ? found : (File: file, Weather: false, Atlases: new List<int>());
            if (type == nameof(WeatherController))
            {
                scene.Weather = true;
            }
            else if (type == nameof(ReflectionController) && fields.TryGetProperty(nameof(ReflectionController.ReflectionProbesGroups), out var groups) && groups.ValueKind == JsonValueKind.Array)
            {
                foreach (var group in groups.EnumerateArray())
                {
                    scene.Atlases.Add(group.TryGetProperty(nameof(ReflectionProbesGroup.Scenes), out var list) && list.ValueKind == JsonValueKind.Array ? list.GetArrayLength() : 0);
                }
            }

            scenes[name] = scene;
        }

        return scenes;
    }
}
