using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Car-building constants.</summary>
public class CarBuilderSettings : SingletonDataObject<CarBuilderSettings>
{
    public float SuspensionMinFactor;

    /// <summary>Physics material template of wheels.</summary>
    public string WheelPhysMaterial = string.Empty;

    /// <summary>Physics material template of car bodies.</summary>
    public string CarPhysMaterial = string.Empty;

    /// <summary>Also gives a car model's base maximum brake force (mass times this).</summary>
    public float BrakeForceCoefficient = 5;

    /// <summary>Kilograms taken off a car's mass for its rigid body.</summary>
    public float BaseCarBodyMass;
}
