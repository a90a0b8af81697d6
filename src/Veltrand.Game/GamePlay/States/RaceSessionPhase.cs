namespace Veltrand.GamePlay.States;

/// <summary>Where a <see cref="RaceSession"/> stands.</summary>
public enum RaceSessionPhase
{
    /// <summary>The track and the cars are being made.</summary>
    Loading,
    Countdown,
    Race,

    /// <summary>The player's car has crossed the finish line.</summary>
    Finished,
}
