using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Drift assist tuning; the simulation reads its baked twin under the same names.</summary>
public class DriftSettings : SingletonDataObject<DriftSettings>
{
    /// <summary>Radians.</summary>
    public float MaxDriftAngle = 1.5707964f;

    /// <summary>0 to 1.</summary>
    public float MinSteering = 0.5f;

    /// <summary>rad/s² (2000 degrees).</summary>
    public float MaxAngularAccel = 34.906586f;

    public float DriftingPower = 2;

    public float AccelPower = 0.2f;

    public float MaxSideDamping = 1;

    public float ForwardPartOfSideDamping = 1;

    public float AngularSpeedDamping = 0.1f;

    public float TractionDamping = 0.2f;
}
