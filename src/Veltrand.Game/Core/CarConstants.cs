namespace Veltrand.Core;

/// <summary>Constants shared by the vehicle, road and curve code (single precision).</summary>
public static class CarConstants
{
    public const float PI = 3.1415927f;
    public const float _2_PI = 6.2831855f;
    public const float PI_2 = 1.5707964f;
    public const float PI_4 = 0.7853982f;

    /// <summary>Samples used to approximate a curve.</summary>
    public const int CurveApproximation = 50;

    /// <summary>General small threshold.</summary>
    public const float Epsilon = 0.0001f;

    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;

    /// <summary>Most wheels a car may have.</summary>
    public const int MaxWheelsCount = 32;

    /// <summary>Upper bound of the forward wheel slip.</summary>
    public const float MaxForwardWheelSlippage = 1000000f;

    /// <summary>Minimum slip speed, m/s.</summary>
    public const float MinSlipSpeed = 0.1f;

    /// <summary>Upper bound of the slip angle.</summary>
    public const float MaxSlipAngle = 1000000f;

    /// <summary>Wheel angular-speed limit, 4π rad/s.</summary>
    public const float WheelMaxAngVel = 12.566371f;

    /// <summary>Upward extension (m) of the wheel's ground ray cast.</summary>
    public const float GroundRayCatExtUp = 1.0f;
}
