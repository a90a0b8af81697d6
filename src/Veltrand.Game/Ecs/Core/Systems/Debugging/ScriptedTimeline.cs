namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>
/// A scripted drive as keys in seconds from the drive's start: from each key's time on, its pedals, steering and
/// handbrake hold until the next key; a key with <see cref="Key.Nitro"/> asks for nitro once, when its time is
/// reached. Read by <see cref="ScriptedTimelineSystem"/>; tests, benchmarks and developer scenes share it.
/// </summary>
public sealed class ScriptedTimeline
{
    private readonly Key[] _keys;

    /// <param name="keys">In ascending time; the first one's values also hold before its time.</param>
    public ScriptedTimeline(params Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A timeline needs at least one key", nameof(keys));
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException($"Key {i} at {keys[i].Time} s comes before key {i - 1} at {keys[i - 1].Time} s", nameof(keys));
            }
        }

        _keys = keys;
    }

    /// <summary>
    /// The drive the race-visuals scene and its checks use: away at full throttle with a gentle weave, a hard brake
    /// from 5 s to 6.5 s, full throttle again, a nitro burn from 8 s, a handbrake flick at 12 s, and on.
    /// </summary>
    public static ScriptedTimeline Showcase { get; } = new(
        new Key(0f, Throttle: 1f),
        new Key(2f, Throttle: 1f, Steering: 0.04f),
        new Key(3.5f, Throttle: 1f, Steering: -0.04f),
        new Key(5f, Brake: 1f),
        new Key(6.5f, Throttle: 1f),
        new Key(8f, Throttle: 1f, Nitro: true),
        new Key(12f, Throttle: 0.6f, Steering: 0.1f, Handbrake: true),
        new Key(12.5f, Throttle: 1f));

    /// <summary>Seconds the keys cover (the last key holds after it).</summary>
    public float Duration => _keys[^1].Time;

    /// <summary>The key holding at <paramref name="seconds"/>.</summary>
    public Key At(float seconds)
    {
        var found = _keys[0];
        foreach (var key in _keys)
        {
            if (key.Time > seconds)
            {
                break;
            }

            found = key;
        }

        return found;
    }

    /// <summary>Whether a nitro key's time lies in (<paramref name="from"/>, <paramref name="to"/>].</summary>
    public bool NitroBetween(float from, float to)
    {
        foreach (var key in _keys)
        {
            if (key.Nitro && key.Time > from && key.Time <= to)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One key: accelerator 0..1, brake 0..1, steering −1..1 (positive to the right), handbrake, a nitro request.</summary>
    public readonly record struct Key(float Time, float Throttle = 0f, float Steering = 0f, float Brake = 0f, bool Handbrake = false, bool Nitro = false);
}
