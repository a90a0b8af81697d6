namespace Veltrand.GamePlay;

/// <summary>Why a part cannot be installed into a car's unit; 0 when it can.</summary>
[Flags]
public enum InstallCarUnitPartReason
{
    None = 0,

    /// <summary>The player holds none of the part.</summary>
    NoPartInPlayerBag = 1,

    /// <summary>The car does not hold the unit.</summary>
    UnitIsNotInstalled = 2,

    /// <summary>The part's price in the chosen currency is more than the player has.</summary>
    NotEnoughMoney = 4,

    /// <summary>The part is installed in the unit's current level already.</summary>
    PartSlotIsAlreadyFilled = 8,

    /// <summary>The unit's current level takes no such part.</summary>
    PartNotInCurrentLevel = 16,
}
