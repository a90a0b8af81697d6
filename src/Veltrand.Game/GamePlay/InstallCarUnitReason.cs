namespace Veltrand.GamePlay;

/// <summary>Why a unit cannot be installed from the bag into a car; 0 when it can.</summary>
[Flags]
public enum InstallCarUnitReason
{
    None = 0,

    /// <summary>The player's bag holds none of the unit.</summary>
    NoUnitInPlayerBag = 1,

    /// <summary>The install price in the chosen currency is more than the player has.</summary>
    NotEnoughMoney = 2,
}
