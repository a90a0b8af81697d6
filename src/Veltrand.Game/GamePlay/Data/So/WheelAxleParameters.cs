/*
 * Gathers what one axle of a car model needs: references to its suspension, torque type and rim
 * site, then wheel limits, steering and tuning values.
 */
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>The parameters of one axle of a car model.</summary>
public sealed class WheelAxleParameters
{
    public DataId<SuspensionData> Suspension;

    public DataId<WheelTorqueTypeData> TorqueType;

    public DataId<RimSiteData> RimSite;

    /// <summary>Metres.</summary>
    public float WheelMaxRadius = 1;

    /// <summary>Metres.</summary>
    public float WheelsMaxWidth = 1;

    /// <summary>Metres.</summary>
    public float OffsetX;

    /// <summary>Degrees.</summary>
    public int SteeringAngle;

    /// <summary>Degrees.</summary>
    public int SteeringCastor;

    public bool ConnectedToHandbrake;

    /// <summary>
    /// OptFloat can also stand for "not given", so an explicit 0 here differs from no value.
    /// </summary>
    public OptFloat SteeringJointOffset;

    public OptFloat SuspensionHeight;

    public OptFloat SuspensionMin;

    public OptFloat SuspensionStrength;

    /// <summary>
    /// Starts with a value, unlike the optional fields above; TruckClass.Wheel.SuspensionDamping
    /// starts at the same 0.2.
    /// </summary>
    public OptFloat SuspensionDamping = new(0.2f);

    public float SideFrictionMul = 1;

    public float BrakeMul = 1;
}
