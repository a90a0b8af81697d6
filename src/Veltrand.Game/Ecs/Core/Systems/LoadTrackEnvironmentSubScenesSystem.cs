/*
 * Streams one sub-scene group over many updates by calling TrackSubSceneLoader.LoadSubScenes until
 * it returns true. Progress between updates lives on a separate status entity, created on demand
 * and destroyed at completion. TrackLoadedTagEcs, added by LoadTrackSubScenesSystem, opens the
 * work, and TrackEnvironmentLoadedTagEcs closes it.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Once the primary groups are in, streams the track's other-environment group and sends
/// <see cref="RaceAllSubScenesLoadedGameEvent"/>; it then stops matching.
/// </summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup))]
public sealed class LoadTrackEnvironmentSubScenesSystem : SystemBase
{
    private EntityQuery _tracks = null!;
    private EntityQuery _status = null!;

    protected override void OnCreate()
    {
        _tracks = Query().WithAll<TrackDataEcs, TrackLoadedTagEcs>().WithNone<TrackEnvironmentLoadedTagEcs>().Build();
        _status = Query().WithAll<OtherEnvironmentStatusEcs>().Build();
        RequireForUpdate(_tracks);
    }

    protected override void OnUpdate()
    {
        if (!_status.TryGetSingletonEntity(out var statusEntity))
        {
            statusEntity = EntityManager.CreateEntity();
            // Create supplies the index set, which a default GroupLoadStatus leaves null.
            EntityManager.AddComponent(statusEntity, new OtherEnvironmentStatusEcs { OtherEnvironmentSubScenesGuids = GroupLoadStatus.Create() });
        }

        var status = EntityManager.GetComponent<OtherEnvironmentStatusEcs>(statusEntity);
        var trackEntity = _tracks.GetSingletonEntity();
        var track = EntityManager.GetComponent<TrackDataEcs>(trackEntity).Track;
        // A null track returns before the loader is called, leaving the status entity in place for
        // the next update to check again.
        if (track is null || !TrackSubSceneLoader.LoadSubScenes(this, track.OtherEnvironmentSubScenesGuids, "OtherEnvironmentSubScenesGuids", ref status.OtherEnvironmentSubScenesGuids))
        {
            return;
        }

        Log.Info("[LoadTrackSubScenesSystem] All environment loaded");
        status.OtherEnvironmentSubScenesGuids.Dispose();
        // Takes the track out of _tracks; without it the next update would make a new status and
        // repeat the load and the event.
        EntityManager.AddComponent<TrackEnvironmentLoadedTagEcs>(trackEntity);
        EntityManager.DestroyEntity(statusEntity);
        this.SendEmptyEvent<RaceAllSubScenesLoadedGameEvent>();
    }

    /// <summary>The progress of the other-environment group, on its own entity while it loads.</summary>
    public sealed class OtherEnvironmentStatusEcs : IComponentData
    {
        /// <summary>
        /// Must stay a field, since a property cannot be passed by ref and changes to a copy of
        /// this struct would be lost.
        /// </summary>
        public GroupLoadStatus OtherEnvironmentSubScenesGuids;
    }
}
