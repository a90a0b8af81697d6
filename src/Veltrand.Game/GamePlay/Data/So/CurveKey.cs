namespace Veltrand.GamePlay.Data.So;

/// <summary>One key of a <see cref="KeyframeCurve"/>: a point and the slopes on either side of it.</summary>
public struct CurveKey
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public CurveKey(float time, float value, float inTangent = 0, float outTangent = 0)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}
