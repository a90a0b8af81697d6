using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

/// <summary>One opponent drawn for a tournament, with the points it has gained; part of the save.</summary>
public sealed class RacerStats
{
    public DataId<RacerPersonData> Id;

    public int Points;

    /// <summary>1-based standing among the player and the drawn opponents, by points.</summary>
    public int Place;
}
