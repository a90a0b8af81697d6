using System.Collections.Immutable;
using System.Globalization;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Core;

/// <summary>
/// Small shared operations: unit conversion, the sorted-array search, weighted choice, recovery counters,
/// text-file loading, application restart, throttled logging and collection helpers.
/// </summary>
/// <remarks>Main thread, except the search and the conversions, which are pure and safe anywhere.</remarks>
public static partial class Utils
{
    private static float _lastLogTime;

    /// <summary>v / 3.6.</summary>
    public static float KilometersPerHourToMetersPerSecond(float v) => v / 3.6f;

    /// <summary>v × 3.6.</summary>
    public static float MetersPerSecondToKilometersPerHour(float v) => v * 3.6f;

    /// <summary>
    /// Search in an ascending array: the index of an equal element, otherwise the lower index of the pair
    /// around the value (0 below the first element, the last index but one above the last); −1 when
    /// empty; 0 for a single element whatever the value. Callers needing an exact match check the element.
    /// </summary>
    public static int BinarySearch(ReadOnlySpan<int> array, int value) => BinarySearch<int, int>(array, value);

    /// <inheritdoc cref="BinarySearch(ReadOnlySpan{int}, int)"/>
    public static int BinarySearch(ReadOnlySpan<float> array, float value) => BinarySearch<float, float>(array, value);

    /// <inheritdoc cref="BinarySearch(ReadOnlySpan{int}, int)"/>
    public static int BinarySearch(ImmutableArray<int> array, int value) => BinarySearch<int, int>(array.AsSpan(), value);

    /// <inheritdoc cref="BinarySearch(ReadOnlySpan{int}, int)"/>
    public static int BinarySearch(ImmutableArray<float> array, float value) => BinarySearch<float, float>(array.AsSpan(), value);

    /// <inheritdoc cref="BinarySearch(ReadOnlySpan{int}, int)"/>
    public static int BinarySearch<T, TValue>(ImmutableArray<T> array, TValue value)
        where T : IComparable<TValue> => BinarySearch<T, TValue>(array.AsSpan(), value);

    /// <inheritdoc cref="BinarySearch(ReadOnlySpan{int}, int)"/>
    public static int BinarySearch<T, TValue>(DynamicBuffer<T> buffer, TValue value)
        where T : struct, IBufferElementData, IComparable<TValue> => BinarySearch<T, TValue>((ReadOnlySpan<T>)buffer.AsSpan(), value);

    /// <inheritdoc cref="BinarySearch(ReadOnlySpan{int}, int)"/>
    public static int BinarySearch<T, TValue>(NativeArrayWrapper<T> array, TValue value)
        where T : IComparable<TValue> => BinarySearch<T, TValue>(array.Array.Span, value);

    /// <inheritdoc cref="BinarySearch(ReadOnlySpan{int}, int)"/>
    public static int BinarySearch<T, TValue>(DynamicBufferWrapper<T> array, TValue value)
        where T : struct, IBufferElementData, IComparable<TValue> => BinarySearch<T, TValue>(array.Array, value);

    /// <inheritdoc cref="BinarySearch(ReadOnlySpan{int}, int)"/>
    public static int BinarySearch<T, TValue>(ReadOnlySpan<T> array, TValue value)
        where T : IComparable<TValue>
    {
        var lo = 0;
        var hi = array.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (mid == lo)
            {
                if (hi == lo)
                {
                    return lo;
                }

                return array[hi].CompareTo(value) == 0 ? hi : lo;
            }

            var c = array[mid].CompareTo(value);
            if (c == 0)
            {
                return mid;
            }

            if (c > 0)
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }

        return -1;
    }

    /// <summary>A read-only indexable view of <paramref name="array"/>.</summary>
    public static NativeArrayWrapper<T> ArrayWrapper<T>(T[] array) => NativeArrayWrapper.Create(array);

    /// <inheritdoc cref="ArrayWrapper{T}(T[])"/>
    public static NativeArrayWrapper<T> ArrayWrapper<T>(ImmutableArray<T> array) => NativeArrayWrapper.Create(array);

    /// <summary>A read-only indexable view of an entity buffer, valid while the buffer is.</summary>
    public static DynamicBufferWrapper<T> ArrayWrapper<T>(DynamicBuffer<T> array)
        where T : struct, IBufferElementData => new(array);

    /// <summary>
    /// The index chosen by <paramref name="dice"/> in [0, 1] (clamped; NaN counts as 1) among items weighted
    /// by <paramref name="weightGetter"/>: the first whose running share exceeds the dice. −1 with no items,
    /// 0 when the weights sum to 0. A dice at the very end picks the last item with a positive weight.
    /// </summary>
    public static int SelectWeightedItem<T>(double dice, IReadOnlyList<T> items, Func<T, double> weightGetter)
    {
        if (items.Count == 0)
        {
            return -1;
        }

        var sum = 0.0;
        foreach (var item in items)
        {
            sum += weightGetter(item);
        }

        if (sum == 0.0)
        {
            return 0;
        }

        dice = double.IsNaN(dice) ? 1.0 : Math.Clamp(dice, 0.0, 1.0);
        var share = weightGetter(items[0]) / sum;
        for (var i = 1; i < items.Count; i++)
        {
            if (dice < share)
            {
                return i - 1;
            }

            share += weightGetter(items[i]) / sum;
        }

        // Nothing exceeded the dice (a dice of 1, or rounding): a zero-weight item must never win.
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (weightGetter(items[i]) > 0.0)
            {
                return i;
            }
        }

        return items.Count - 1;
    }

    /// <summary>
    /// Writes <paramref name="message"/> unless one was written less than <paramref name="cooldown"/> seconds
    /// ago on the game clock. Error, Assert and Exception log as errors, Warning as a warning, Log as information.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">An unknown <paramref name="logType"/> (the time is taken first).</exception>
    public static void LogWithCooldown(string message, float cooldown, LogType logType)
    {
        var now = GameClock();
        if (now < _lastLogTime + cooldown)
        {
            return;
        }

        _lastLogTime = now;
        switch (logType)
        {
            case LogType.Error:
            case LogType.Assert:
            case LogType.Exception:
                Log.Error(message);
                break;
            case LogType.Warning:
                Log.Warning(message);
                break;
            case LogType.Log:
                Log.Info(message);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(logType), logType, null);
        }
    }

    /// <summary>Forgets when <see cref="LogWithCooldown"/> last wrote.</summary>
    public static void ResetLastLogTime() => _lastLogTime = 0f;

    /// <summary>value / 1024^unit with two decimals ("0.00") in the current culture; no unit text.</summary>
    public static string ToSize(long value, SizeUnits unit) =>
        (value / (float)Math.Pow(1024, (int)unit)).ToString("0.00", CultureInfo.CurrentCulture);

    /// <summary>Edit distance over UTF-16 code units (unit costs, case-sensitive); absent counts as empty.</summary>
    public static int LevenshteinDistance(string? s, string? t)
    {
        s ??= string.Empty;
        t ??= string.Empty;
        if (s.Length == 0)
        {
            return t.Length;
        }

        if (t.Length == 0)
        {
            return s.Length;
        }

        var previous = new int[t.Length + 1];
        var current = new int[t.Length + 1];
        for (var j = 0; j <= t.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= s.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= t.Length; j++)
            {
                var substitution = previous[j - 1] + (s[i - 1] == t[j - 1] ? 0 : 1);
                current[j] = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), substitution);
            }

            (previous, current) = (current, previous);
        }

        return previous[t.Length];
    }

    /// <summary>Adds each pair in order; a key already present throws.</summary>
    public static void AddRange<TKey, TValue>(IDictionary<TKey, TValue> dictionary, IEnumerable<KeyValuePair<TKey, TValue>> pairs)
    {
        foreach (var pair in pairs)
        {
            dictionary.Add(pair.Key, pair.Value);
        }
    }

    /// <summary>Anonymous recursion: f(R) with R() = f(R).</summary>
    public static T Recurse<T>(Func<Func<T>, T> f)
    {
        T Self() => f(Self);
        return f(Self);
    }

    /// <summary>Anonymous recursion with a parameter: f(p, R) with R(q) = f(q, R).</summary>
    public static TResult Recurse<TParam, TResult>(TParam p, Func<TParam, Func<TParam, TResult>, TResult> f)
    {
        TResult Self(TParam q) => f(q, Self);
        return f(p, Self);
    }
}
