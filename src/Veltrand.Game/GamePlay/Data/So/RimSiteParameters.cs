namespace Veltrand.GamePlay.Data.So;

/// <summary>Placement of the wheels of one rim site on a car.</summary>
public sealed class RimSiteParameters
{
    /// <summary>Metres.</summary>
    public float OffsetX;

    public AssetMap<WheelAxleData, WheelAxleMod> AxleMods = new();

    public struct WheelAxleMod
    {
        /// <summary>Metres; overrides <see cref="RimSiteParameters.OffsetX"/> on this axle.</summary>
        public OptFloat OffsetX;
    }
}
