using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A suspension; baked as a suspension blob.</summary>
public class SuspensionData : DataObject
{
    /// <summary>Not shown to designers.</summary>
    public float SpringFrequency = 40;

    /// <summary>Metres.</summary>
    public float Height;

    /// <summary>Metres.</summary>
    public float Length = 0.2f;

    /// <summary>N/m.</summary>
    public float Spring = 120000;

    /// <summary>Anti-roll bar stiffness, N/m.</summary>
    public float ArbSpring;

    /// <summary>Metres.</summary>
    public float SoftSpringLength;

    /// <summary>N/m.</summary>
    public float SoftSpringRate;

    public float ArcadeDamping = 2000;

    public float FastDamping = 4000;

    public float Rebound = 2000;

    /// <summary>m/s.</summary>
    public float DampingThreshold = 2;
}
