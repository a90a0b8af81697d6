using Veltrand.GamePlay.Data.So;

namespace Veltrand.Core;

public static partial class Utils
{
    /// <summary>
    /// The time of a designer curve's highest value, found by sampling from the last key back to the
    /// first in <paramref name="approximation"/> steps; the latest time wins among equal maxima.
    /// 0 for a curve without keys; the last key's time when its keys span no time or there are no steps.
    /// </summary>
    public static float FindMaxPoint(KeyframeCurve curve, int approximation)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (curve.Keys.Length == 0)
        {
            return 0f;
        }

        var first = curve.StartTime;
        var last = curve.EndTime;
        var bestTime = last;
        var best = curve.Keys[^1].Value;
        var step = (last - first) / approximation;

        // A zero, negative or NaN step would never reach the first key.
        if (!(step > 0f))
        {
            return bestTime;
        }

        for (var t = last; t > first - 0.0001f; t -= step)
        {
            var value = curve.Evaluate(t);
            if (value > best)
            {
                best = value;
                bestTime = t;
            }
        }

        return bestTime;
    }
}
