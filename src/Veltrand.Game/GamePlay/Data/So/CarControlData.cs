using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Steering control parameters of one input kind.</summary>
public class CarControlData : DataObject
{
    public float SteeringChangeSpeed = 0.2f;
}
