namespace Veltrand.Engine.Audio;

/// <summary>
/// A piecewise-linear curve over one parameter of a sound event: the value of the first point below its x, of the
/// last point above it, linear in between. Gains and pitch factors of a clip are products of such curves.
/// </summary>
public sealed class ParameterCurve
{
    private readonly float[] _x;
    private readonly float[] _y;

    /// <param name="parameter">Index of the parameter in its event's <see cref="SoundEventDescription.Parameters"/>.</param>
    /// <param name="points">(x, y) pairs in strictly ascending x; at least one.</param>
    public ParameterCurve(int parameter, IReadOnlyList<(float X, float Y)> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(parameter);
        if (points.Count == 0)
        {
            throw new ArgumentException("A curve needs at least one point", nameof(points));
        }

        Parameter = parameter;
        _x = new float[points.Count];
        _y = new float[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            if (i > 0 && !(points[i].X > points[i - 1].X))
            {
                throw new ArgumentException("Curve points must have strictly ascending x", nameof(points));
            }

            _x[i] = points[i].X;
            _y[i] = points[i].Y;
        }
    }

    public int Parameter { get; }

    public int PointCount => _x.Length;

    public float Evaluate(float x)
    {
        if (float.IsNaN(x) || x <= _x[0])
        {
            return _y[0];
        }

        var last = _x.Length - 1;
        if (x >= _x[last])
        {
            return _y[last];
        }

        var i = 1;
        while (_x[i] < x)
        {
            i++;
        }

        var t = (x - _x[i - 1]) / (_x[i] - _x[i - 1]);
        return _y[i - 1] + ((_y[i] - _y[i - 1]) * t);
    }
}
