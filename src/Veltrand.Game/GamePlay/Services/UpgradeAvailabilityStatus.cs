namespace Veltrand.GamePlay.Services;

/// <summary>Why a timed upgrade shown for a slot can or cannot be bought.</summary>
public enum UpgradeAvailabilityStatus
{
    Available = 0,
    NeedLevel = 1,
    OtherInstalling = 2,
    NeedTournament = 3,
    NeedMoney = 4,
}
