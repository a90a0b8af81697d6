using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Streams the track's start-environment group, then its blocks group, then its base group, and sends
/// <see cref="RaceBasicSubScenesLoadedGameEvent"/> when all three are in; it then stops matching. Being in a car
/// group, it waits for the service locator and stops while the race is paused.
/// </summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup))]
public sealed class LoadTrackSubScenesSystem : SystemBase
{
    private EntityQuery _tracks = null!;
    private EntityQuery _status = null!;
    private bool _reportedNoTrack;

    protected override void OnCreate()
    {
        _tracks = Query().WithAll<TrackDataEcs>().WithNone<TrackLoadedTagEcs>().Build();
        _status = Query().WithAll<SubscenesLoadingStatusEcs>().Build();
        RequireForUpdate(_tracks);
    }

    protected override void OnUpdate()
    {
        if (!_status.TryGetSingletonEntity(out var statusEntity))
        {
            statusEntity = EntityManager.CreateEntity();
            EntityManager.AddComponent(statusEntity, SubscenesLoadingStatusEcs.Create());
        }

        var status = EntityManager.GetComponent<SubscenesLoadingStatusEcs>(statusEntity);
        var trackEntity = _tracks.GetSingletonEntity();
        var trackData = EntityManager.GetComponent<TrackDataEcs>(trackEntity);
        var track = trackData.Track;
        if (track is null)
        {
            // Said once: the system would otherwise repeat it every frame while it waits.
            if (!_reportedNoTrack)
            {
                _reportedNoTrack = true;
                Log.Error("[LoadTrackSubScenesSystem] the track entity names no track");
            }

            return;
        }

        var wasLoaded = status.StartEnvironmentSubScenesGuids.Loaded;
        if (!TrackSubSceneLoader.LoadSubScenes(this, track.StartEnvironmentSubScenesGuids, "StartEnvironmentSubScenesGuids", ref status.StartEnvironmentSubScenesGuids))
        {
            return;
        }

        if (!wasLoaded)
        {
            EntityManager.AddComponent<StartEnvironmentLoadedTagEcs>(trackEntity);
        }

        if (!TrackSubSceneLoader.LoadSubScenes(this, trackData.Blocks, "BlocksSubScenesGuids", ref status.BlocksSubScenesGuids)
            || !TrackSubSceneLoader.LoadSubScenes(this, track.BaseSubScenesGuids, "BaseSubScenesGuids", ref status.BaseSubScenesGuids))
        {
            return;
        }

        Log.Info("[LoadTrackSubScenesSystem] All primary subscenes loaded");
        status.Dispose();
        EntityManager.AddComponent<TrackLoadedTagEcs>(trackEntity);
        EntityManager.DestroyEntity(statusEntity);
        this.SendEmptyEvent<RaceBasicSubScenesLoadedGameEvent>();
    }

    /// <summary>On the track entity: the start-environment group is loaded.</summary>
    public struct StartEnvironmentLoadedTagEcs : IComponentData
    {
    }

    /// <summary>The progress of the three primary groups, on its own entity while they load.</summary>
    public sealed class SubscenesLoadingStatusEcs : IComponentData
    {
        public GroupLoadStatus StartEnvironmentSubScenesGuids;
        public GroupLoadStatus BlocksSubScenesGuids;
        public GroupLoadStatus BaseSubScenesGuids;

        public static SubscenesLoadingStatusEcs Create() => new()
        {
            StartEnvironmentSubScenesGuids = GroupLoadStatus.Create(),
            BlocksSubScenesGuids = GroupLoadStatus.Create(),
            BaseSubScenesGuids = GroupLoadStatus.Create(),
        };

        public void Dispose()
        {
            StartEnvironmentSubScenesGuids.Dispose();
            BlocksSubScenesGuids.Dispose();
            BaseSubScenesGuids.Dispose();
        }
    }
}
