namespace Veltrand.GamePlay;

/// <summary>Why a car's unit cannot rise a level; 0 when it can.</summary>
[Flags]
public enum LevelUpCarUnitReason
{
    None = 0,

    /// <summary>Kept for the screens; no check sets it.</summary>
    CarLevel = 1,

    /// <summary>The car does not hold the unit.</summary>
    UnitIsNotInstalled = 2,

    /// <summary>A part of the current level is not installed.</summary>
    NotAllSlotsFilled = 4,

    /// <summary>The level-up price in the chosen currency is more than the player has.</summary>
    NotEnoughMoney = 8,

    /// <summary>The player lacks an item that the level-up uses up.</summary>
    NotEnoughItems = 16,

    /// <summary>The unit is at its last level.</summary>
    NoMoreLevelUp = 32,
}
