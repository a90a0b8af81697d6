using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.EcsComponents;

/// <summary>Names the track whose sub-scene groups the race loads; one entity per race, made by the race manager.</summary>
public sealed class TrackDataEcs : IComponentData
{
    public TrackData? Track;
}
