using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay;

/// <summary>
/// The outcome of one race as the meta side sees it: built by the race statistics when the player finishes,
/// completed with the place reward by the races manager, read by the tournaments and the results screen. Not stored.
/// </summary>
public sealed class RaceResult
{
    public RaceData? Race;

    public FastRaceData? FastRace;

    /// <summary>Null for a quick race.</summary>
    public TournamentData? Tournament;

    /// <summary>Every racer in finishing order.</summary>
    public List<RacerStats> Racers = [];

    /// <summary>The place reward paid; null when the place earns nothing.</summary>
    public Reward? Reward;

    /// <summary>1-based.</summary>
    public int PlayerPlace;

    /// <summary>Frames of the player's nitro burning.</summary>
    public int NitroCount;

    public float AvgFps;

    /// <summary>The 1 % low.</summary>
    public float MinFps;

    public bool IsFastRace => Tournament == null;

    /// <summary>One racer's line of the result.</summary>
    public sealed class RacerStats
    {
        public RovakDesc? Car;

        public bool IsPlayer;

        /// <summary>1-based.</summary>
        public int Place;

        public RaceTime Time;
    }
}
