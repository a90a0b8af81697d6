using Veltrand.Core.Data;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.EcsComponents;

/// <summary>Names the track whose sub-scene groups the race loads; one entity per race, made by the race manager.</summary>
public sealed class TrackDataEcs : IComponentData
{
    public TrackData? Track;

    /// <summary>
    /// This race's block group: the track's authored blocks followed by the race mood's reflection atlases. The
    /// loader takes it instead of the track's list, which stays as authored. Null: the track's own list.
    /// </summary>
    public Id128[]? BlocksSubScenesGuids;

    /// <summary>The block group to load: this race's, else the track's.</summary>
    public Id128[] Blocks => BlocksSubScenesGuids ?? Track?.BlocksSubScenesGuids ?? [];
}
