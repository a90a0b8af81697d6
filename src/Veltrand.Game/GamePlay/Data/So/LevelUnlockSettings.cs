using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Player levels from which the garage, the tournaments and the avatar choice open.</summary>
public class LevelUnlockSettings : SingletonDataObject<LevelUnlockSettings>
{
    /// <summary>Localization key of the locked-button text, formatted with the level.</summary>
    public string Warning = "Reach lvl {0}";

    public int GarageLevel = 2;

    public int TournamentLevel = 2;

    public int AvatarLevel = 2;
}
