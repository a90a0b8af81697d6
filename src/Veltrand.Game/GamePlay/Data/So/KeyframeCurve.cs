using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// A designer curve: keys in ascending time joined by cubic Hermite segments; clamped to the first and
/// last value outside the keys. Baked into blobs as equally spaced samples between the first and last key.
/// </summary>
public sealed class KeyframeCurve
{
    /// <summary>Keys in ascending <see cref="CurveKey.Time"/>.</summary>
    public CurveKey[] Keys = [];

    public KeyframeCurve()
    {
    }

    public KeyframeCurve(params CurveKey[] keys) => Keys = keys;

    [JsonIgnore]
    public float StartTime => Keys.Length == 0 ? 0 : Keys[0].Time;

    [JsonIgnore]
    public float EndTime => Keys.Length == 0 ? 0 : Keys[^1].Time;

    /// <summary>A straight line through two points.</summary>
    public static KeyframeCurve Linear(float time0, float value0, float time1, float value1)
    {
        var slope = time1 == time0 ? 0 : (value1 - value0) / (time1 - time0);
        return new KeyframeCurve(new CurveKey(time0, value0, slope, slope), new CurveKey(time1, value1, slope, slope));
    }

    public static KeyframeCurve Constant(float time0, float time1, float value) =>
        new(new CurveKey(time0, value), new CurveKey(time1, value));

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys. Allocates nothing.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0)
        {
            return 0;
        }

        if (keys.Length == 1 || time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        var hi = 1;
        while (keys[hi].Time < time)
        {
            hi++;
        }

        var a = keys[hi - 1];
        var b = keys[hi];
        var span = b.Time - a.Time;
        if (span <= 0)
        {
            return b.Value;
        }

        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2 * t3) - (3 * t2) + 1;
        var h10 = t3 - (2 * t2) + t;
        var h01 = (-2 * t3) + (3 * t2);
        var h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
    }
}
