using Veltrand.Core.l10n;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A car category: garage filter, tournament admission, opponents' category and race camera rig.</summary>
public class CarCategoryData : DataObject
{
    /// <summary>Localization key; the garage treats the category titled "Truck" specially.</summary>
    [LocalizedText]
    public string Title = string.Empty;

    public string Image = string.Empty;

    /// <summary>Not read by the game.</summary>
    public int Order;

    /// <summary>Object template of the race camera rig of cars of the category.</summary>
    public string RaceCamera3 = string.Empty;
}
