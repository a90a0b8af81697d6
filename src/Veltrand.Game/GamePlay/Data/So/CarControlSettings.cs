using System.Numerics;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Steering input tuning; the simulation reads its baked twin.</summary>
public class CarControlSettings : SingletonDataObject<CarControlSettings>
{
    /// <summary>Stick steering.</summary>
    public DataId<CarControlData> JoystickParameters;

    /// <summary>Button steering; the baked twin carries both parameter sets.</summary>
    public DataId<CarControlData> ButtonsParameters;

    /// <summary>Tilt range of the gravity sensor in degrees: the dead band, then the tilt of full steering.</summary>
    public Vector2 GyroMinMax = new(5, 20);
}
