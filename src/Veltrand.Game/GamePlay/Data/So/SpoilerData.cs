using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A spoiler's down force over speed.</summary>
public class SpoilerData : DataObject
{
    /// <summary>Metres along the car where the force acts, relative to the centre of mass.</summary>
    public float VertForcePointShift;

    /// <summary>km/h at which the force is full.</summary>
    public float MaxSpeed = 60;

    /// <summary>Newtons.</summary>
    public float MaxForce = 20000;

    /// <summary>Share of the full force over the share of <see cref="MaxSpeed"/>.</summary>
    public KeyframeCurve Curve = new();
}
