namespace Veltrand.GamePlay.Data.XvClasses;

/// <summary>A truck add-on: read like a truck.</summary>
[XvClassKind("trucks")]
public sealed class TruckAddonClass : TruckClass
{
}
