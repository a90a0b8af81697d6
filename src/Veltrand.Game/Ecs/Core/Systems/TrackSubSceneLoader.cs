using Veltrand.Core.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Advances one sub-scene group of a track: its scenes are requested together; the group is complete when all have loaded.</summary>
public static class TrackSubSceneLoader
{
    /// <summary>A sub-scene not loaded this many world seconds after its group started is named in a warning (once per group).</summary>
    public const double TimeOutSeconds = 30;

    /// <summary>True when the group is loaded; an empty group is complete at once.</summary>
    public static bool LoadSubScenes(SystemBase system, Id128[] entityScenes, string groupName, ref GroupLoadStatus loadStatus)
    {
        if (loadStatus.Loaded)
        {
            return true;
        }

        var now = system.World.Time.ElapsedTime;
        loadStatus.LoadedIndices ??= new HashSet<int>(100);
        if (!loadStatus.Started)
        {
            loadStatus.Started = true;
            loadStatus.StartTime = now;
            Log.Info("[LoadTrackSubScenesSystem] Loading subscenes group, " + groupName + "...");
        }

        var scenes = system.World.GetExistingSystem<SceneSystem>();
        var count = 0;
        for (var i = 0; i < entityScenes.Length; i++)
        {
            if (loadStatus.LoadedIndices.Contains(i))
            {
                count++;
                continue;
            }

            var scene = scenes.LoadSceneAsync(ToSceneId(entityScenes[i]));
            if (scenes.IsSceneLoaded(scene))
            {
                loadStatus.LoadedIndices.Add(i);
                Log.Info($"[LoadTrackSubScenesSystem] SubScene {groupName}[{i}] loaded");
                count++;
            }
        }

        if (count < entityScenes.Length)
        {
            ReportTimeOut(scenes, entityScenes, groupName, ref loadStatus, now);
            return false;
        }

        Log.Info("[LoadTrackSubScenesSystem] Loaded subscenes group, " + groupName);
        loadStatus.Loaded = true;
        return true;
    }

    /// <summary>The scene id of a design-data id: the same 32 hexadecimal digits.</summary>
    public static UInt128 ToSceneId(Id128 id) =>
        ((UInt128)id.Word0 << 96) | ((UInt128)id.Word1 << 64) | ((UInt128)id.Word2 << 32) | id.Word3;

    // A sub-scene that never loads keeps its group waiting; without this line nothing would say which one.
    private static void ReportTimeOut(SceneSystem scenes, Id128[] entityScenes, string groupName, ref GroupLoadStatus loadStatus, double now)
    {
        if (loadStatus.TimeOutReported || now - loadStatus.StartTime < TimeOutSeconds)
        {
            return;
        }

        loadStatus.TimeOutReported = true;
        for (var i = 0; i < entityScenes.Length; i++)
        {
            if (!loadStatus.LoadedIndices!.Contains(i))
            {
                var state = scenes.GetSceneState(scenes.FindSceneEntity(ToSceneId(entityScenes[i])));
                Log.Warning($"[LoadTrackSubScenesSystem] SubScene {groupName}[{i}] {entityScenes[i]} not loaded after {TimeOutSeconds} s: {state}");
            }
        }
    }
}
