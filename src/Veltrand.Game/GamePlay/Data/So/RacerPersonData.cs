using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A named opponent and the car it drives; its title is a person's name, shown unchanged.</summary>
public class RacerPersonData : PropData
{
    public CarInstanceTemplate CarTemplate = new();

    [JsonIgnore]
    public override bool ShowMax => false;

    public override int? GetMaxValue(IPolyValueContext ctx) => 1;

    public override bool IsLocalizeTitle() => false;
}
