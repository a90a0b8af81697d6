/*
 * Copies the points into parallel time and value arrays, which Evaluate searches for the segment
 * around t; points must come in ascending T, as nothing sorts them.
 */
namespace Veltrand.Engine.Particles;

/// <summary>A value over a particle's life (0 at birth, 1 at death): linear between its points, flat beyond them.</summary>
public sealed class LifeCurve
{
    private readonly float[] _t;
    private readonly float[] _v;

    public LifeCurve(IReadOnlyList<(float T, float Value)> points)
    {
        if (points.Count == 0)
        {
            throw new ArgumentException("A curve needs at least one point", nameof(points));
        }

        _t = [.. points.Select(p => p.T)];
        _v = [.. points.Select(p => p.Value)];
    }

    public static LifeCurve Constant(float value) => new([(0f, value)]);

    public float Evaluate(float t)
    {
        // Written negated so that NaN also takes the first value.
        if (!(t > _t[0]))
        {
            return _v[0];
        }

        var last = _t.Length - 1;
        if (t >= _t[last])
        {
            return _v[last];
        }

        var i = 1;
        while (_t[i] < t)
        {
            i++;
        }

        // With points (0, 2) and (0.5, 4), t = 0.25 gives 2 + 2 * 0.25 / 0.5 = 3.
        return _v[i - 1] + ((_v[i] - _v[i - 1]) * (t - _t[i - 1]) / (_t[i] - _t[i - 1]));
    }
}
