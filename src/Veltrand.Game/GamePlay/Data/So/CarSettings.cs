using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Car mechanics tuning shared by all cars; the simulation reads its baked twin.</summary>
public class CarSettings : SingletonDataObject<CarSettings>
{
    /// <summary>Torque type of wheels without drive.</summary>
    public DataId<WheelTorqueTypeData> NoneWheelTorqueType;

    public float OuterWheelSteeringMult = 0.8f;

    /// <summary>m/s.</summary>
    public float SlowSpeed = 0.1f;

    /// <summary>rad/s.</summary>
    public float SlowRotation = 1;

    public float ArcadeSuspensionLerp = 0.25f;

    /// <summary>Object template; the twin's <c>MarkerPrefab</c>.</summary>
    public string Marker = string.Empty;

    public string AiTargetMarkerPrefab = string.Empty;

    public bool SpoilersInWorldSpace;

    /// <summary>Seconds between changes of driving direction.</summary>
    public float ReverseDirCd = 1;

    /// <summary>Metres above the ground at which a car is put on its spawn point: our cars' bodies ride about this high.</summary>
    public float SpawnPointLandingHeight = 0.5f;

    public int EngineIdleRPM = 850;

    public float EngineRpmSmoothness = 0.25f;

    /// <summary>m/s.</summary>
    public float IdleMinSpeed = 1;

    /// <summary>m/s.</summary>
    public float IdleMaxSpeed = 3;

    /// <summary>Seconds.</summary>
    public float BrakeDuration = 1;
}
