using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A crafting recipe: items taken from the player and the car, items put on the car.</summary>
public class ItemCraftData : DataObject
{
    public InputItem[] InputOnPlayer = [];

    public InputItem[] InputOnCar = [];

    public OutputItem[] OutputOnCar = [];

    /// <summary>The currency inputs on the player, in input order.</summary>
    public IReadOnlyList<CurrencyAmount> GetPrices()
    {
        var prices = new List<CurrencyAmount>();
        foreach (var input in InputOnPlayer)
        {
            if (input.Prop.Asset is CurrencyData currency)
            {
                prices.Add(new CurrencyAmount(currency, input.Count));
            }
        }

        return prices;
    }

    public sealed class InputItem
    {
        public DataId<PropData> Prop;

        public int Count = 1;

        /// <summary>None: the prop's default placement on the player, the car's puppet on the car.</summary>
        public DataId<PropPlacementData> Placement;
    }

    public sealed class OutputItem
    {
        public DataId<PropData> Prop;

        public int Count = 1;

        /// <summary>None: the car's puppet.</summary>
        public DataId<PropPlacementData> Placement;
    }
}
