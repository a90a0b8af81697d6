namespace Veltrand.GamePlay.Services;

/// <summary>
/// The race statistics service: per-race standings and checkpoints. So far it holds what the track set-up
/// hands on, the track length; the standings come with the race session.
/// </summary>
public class RaceStats
{
    /// <summary>Metres from the start marker to the finish marker along the road; written once per race by the track set-up.</summary>
    public float TrackLength { get; set; }
}
