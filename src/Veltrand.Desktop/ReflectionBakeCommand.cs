using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Desktop;

/// <summary>"--bake-reflections": the starter tracks named and the mood that lights each atlas index, checked before the window opens.</summary>
internal sealed record ReflectionBakeCommand(IReadOnlyList<TrackData> Tracks, IReadOnlyList<MoodData> Moods, string ContentFolder)
{
    /// <summary>
    /// The bake of <paramref name="names"/> ("all" or starter track asset names joined by ',') over the starter moods,
    /// the first by name of each atlas index; null (and why) for an unknown track or a missing atlas index.
    /// </summary>
    public static ReflectionBakeCommand? Resolve(string names, DataFolders folders, out string error)
    {
        error = string.Empty;
        var store = DesignDataStore.Create(folders.DesignData);
        var starters = store.LoadAll<TrackData>(["start"]).OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        var tracks = new List<TrackData>();
        foreach (var name in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (name == "all")
            {
                tracks.AddRange(starters);
            }
            else if (starters.FirstOrDefault(t => t.Name == name) is { } track)
            {
                tracks.Add(track);
            }
            else
            {
                error = $"--bake-reflections: no starter track '{name}' (there are {string.Join(", ", starters.Select(t => t.Name))})";
                return null;
            }
        }

        if (tracks.Count == 0)
        {
            error = "--bake-reflections names no track";
            return null;
        }

        var moods = store.LoadAll<MoodData>(["start"]).OrderBy(m => m.Name, StringComparer.Ordinal).ToList();
        var indices = moods.Count == 0 ? 0 : moods.Max(m => m.ReflectionAtlasIndex) + 1;
        var perIndex = new List<MoodData>();
        for (var i = 0; i < indices; i++)
        {
            if (moods.FirstOrDefault(m => m.ReflectionAtlasIndex == i) is not { } mood)
            {
                error = $"--bake-reflections: no starter mood has atlas index {i}, though one has {indices - 1}";
                return null;
            }

            perIndex.Add(mood);
        }

        if (perIndex.Count == 0)
        {
            error = "--bake-reflections: there is no starter mood to light the atlases";
            return null;
        }

        return new ReflectionBakeCommand(tracks.Distinct().ToList(), perIndex, folders.ReadOnly);
    }

    /// <summary>Starts the bake on a kept object of <paramref name="host"/>'s scenes; it runs in the frames that follow.</summary>
    public ReflectionBake Start(GameHost host)
    {
        var bake = host.Scenes.CreateKeptObject("Reflection Bake").AddComponent<ReflectionBake>();
        bake.Tracks = Tracks;
        bake.Moods = Moods;
        bake.ContentFolder = ContentFolder;
        return bake;
    }
}
