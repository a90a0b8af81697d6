/*
 * Splits the keys into parallel time and colour arrays, then finds the two keys around t and
 * blends them; keys must arrive in ascending T, since the order is kept as given.
 */
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.Particles;

/// <summary>A colour over a particle's life (0 at birth, 1 at death), blended linearly between its keys.</summary>
public sealed class LifeGradient
{
    private readonly float[] _t;
    private readonly Color[] _colors;

    public LifeGradient(IReadOnlyList<(float T, Color Color)> keys)
    {
        if (keys.Count == 0)
        {
            throw new ArgumentException("A gradient needs at least one key", nameof(keys));
        }

        _t = [.. keys.Select(k => k.T)];
        _colors = [.. keys.Select(k => k.Color)];
    }

    public static LifeGradient Constant(Color color) => new([(0f, color)]);

    public Color Evaluate(float t)
    {
        // NaN fails the comparison and so gets the first colour.
        if (!(t > _t[0]))
        {
            return _colors[0];
        }

        var last = _t.Length - 1;
        if (t >= _t[last])
        {
            return _colors[last];
        }

        var i = 1;
        // Stops in bounds, because t is below the last key's time here.
        while (_t[i] < t)
        {
            i++;
        }

        // The divisor is above zero: the earlier key lies below t and the later one at or above
        // it.
        var f = (t - _t[i - 1]) / (_t[i] - _t[i - 1]);
        var a = _colors[i - 1];
        var b = _colors[i];
        return new Color(a.R + ((b.R - a.R) * f), a.G + ((b.G - a.G) * f), a.B + ((b.B - a.B) * f), a.A + ((b.A - a.A) * f));
    }
}
