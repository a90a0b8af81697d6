namespace Veltrand.Core;

/// <summary>The mean of the last few values (a window of <c>interval</c> values, oldest dropped first).</summary>
public sealed class MovingAverage
{
    private readonly int _interval;
    private readonly List<float> _values;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="interval"/> is negative.</exception>
    public MovingAverage(int interval)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(interval);
        _interval = interval;
        _values = new List<float>(interval);
    }

    /// <summary>0 when empty, else the sum of the kept values in order over their count.</summary>
    public float SmoothedValue
    {
        get
        {
            if (_values.Count == 0)
            {
                return 0f;
            }

            var sum = 0f;
            foreach (var value in _values)
            {
                sum += value;
            }

            return sum / _values.Count;
        }
    }

    /// <summary>Appends <paramref name="value"/>, then drops the oldest while more than the window are kept.</summary>
    public void AddValue(float value)
    {
        _values.Add(value);
        while (_values.Count > _interval)
        {
            _values.RemoveAt(0);
        }
    }

    public static implicit operator float(MovingAverage average) => average.SmoothedValue;
}
