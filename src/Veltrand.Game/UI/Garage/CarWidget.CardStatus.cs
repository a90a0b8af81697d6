namespace Veltrand.UI.Garage;

public sealed partial class CarWidget
{
    /// <summary>What a card offers: a store car that can or cannot be got yet, an owned car that can or cannot level with cards.</summary>
    public enum CardStatus
    {
        Unavailable = 0,
        Buyable = 1,
        Owned = 2,
        Upgradable = 3,
    }
}
