namespace Veltrand.GamePlay.Services;

/// <summary>Why a tournament may or may not be opened; made fresh by each status check.</summary>
public sealed class TournamentStatus
{
    public bool Active;
    public bool Available;
    public bool PaymentRequired;
    public bool LevelRequired;
    public bool ScoreRequired;
    public bool TournamentRequired;
    public bool CategoryRequired;
    public bool ModelRequired;
    public bool CoolDown;
    public bool Other;

    /// <summary>A lock the player cannot pay away (payment and score do not lock).</summary>
    public bool IsLocked => Other || LevelRequired || ModelRequired || CategoryRequired || TournamentRequired || CoolDown;
}
