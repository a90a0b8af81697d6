namespace Veltrand.GamePlay;

/// <summary>Where one race of a tournament stands for the player.</summary>
public enum TournamentRaceStatus
{
    /// <summary>The next race to win.</summary>
    Current = 0,

    /// <summary>Won; not raced again.</summary>
    Completed = 1,

    /// <summary>Won, and may be raced again while retries last.</summary>
    Retryable = 2,

    /// <summary>Behind a race not won yet.</summary>
    Locked = 3,
}
