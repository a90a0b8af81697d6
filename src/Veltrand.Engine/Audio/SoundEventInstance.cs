using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Audio;

/// <summary>
/// A handle to one playing (or ready) copy of a sound event. The default value, an instance of an unknown event and
/// a handle whose instance was released and reused are invalid: every call on them does nothing. Main thread only.
/// </summary>
public readonly struct SoundEventInstance : IEquatable<SoundEventInstance>
{
    private readonly SoundVoice? _voice;
    private readonly int _generation;

    internal SoundEventInstance(SoundVoice voice, int generation)
    {
        _voice = voice;
        _generation = generation;
    }

    public bool IsValid => _voice != null && _voice.Generation == _generation && !_voice.Released;

    /// <summary>The event's path; empty when invalid.</summary>
    public string Path => IsValid ? _voice!.Description.Path : string.Empty;

    /// <summary>The engine the instance plays in; null when invalid.</summary>
    public AudioEngine? Engine => IsValid ? _voice!.Owner : null;

    public PlaybackState State => IsValid ? _voice!.State : PlaybackState.Stopped;

    public bool Paused => IsValid && _voice!.Paused;

    /// <summary>The instance's place in the world, as last set or followed.</summary>
    public Vector3 Position => IsValid ? _voice!.Position : Vector3.Zero;

    public static bool operator ==(SoundEventInstance a, SoundEventInstance b) => a.Equals(b);

    public static bool operator !=(SoundEventInstance a, SoundEventInstance b) => !a.Equals(b);

    /// <summary>Plays from the start (again, when it was playing).</summary>
    public void Start()
    {
        if (IsValid)
        {
            _voice!.Owner.Start(_voice);
        }
    }

    public void Stop(StopMode mode)
    {
        if (IsValid)
        {
            _voice!.Stop(mode);
        }
    }

    /// <summary>Lets the instance go once it is silent; this handle is invalid from now on.</summary>
    public void Release()
    {
        if (IsValid)
        {
            _voice!.Owner.Release(_voice);
        }
    }

    public void SetPaused(bool paused)
    {
        if (IsValid)
        {
            _voice!.Paused = paused;
        }
    }

    /// <summary>Sets a parameter by name; a name the event does not have is ignored.</summary>
    public void SetParameter(string name, float value)
    {
        if (!IsValid)
        {
            return;
        }

        var index = _voice!.Description.IndexOf(name);
        if (index >= 0 && float.IsFinite(value))
        {
            _voice.Targets[index] = value;
        }
    }

    /// <summary>The value last set for <paramref name="name"/> (its default before); NaN when there is no such parameter.</summary>
    public float GetParameter(string name)
    {
        if (!IsValid)
        {
            return float.NaN;
        }

        var index = _voice!.Description.IndexOf(name);
        return index >= 0 ? _voice.Targets[index] : float.NaN;
    }

    public void SetVolume(float volume)
    {
        if (IsValid)
        {
            _voice!.Volume = float.IsFinite(volume) ? MathF.Max(0f, volume) : 0f;
        }
    }

    /// <summary>World-space position and velocity (m/s) of a spatial event.</summary>
    public void Set3DAttributes(Vector3 position, Vector3 velocity)
    {
        if (IsValid)
        {
            _voice!.Position = position;
            _voice.Velocity = velocity;
        }
    }

    /// <summary>Follows <paramref name="obj"/>'s world position each frame from now on (null: stays where it is).</summary>
    public void AttachTo(SceneObject? obj)
    {
        if (IsValid)
        {
            _voice!.Attached = obj;
            if (obj != null)
            {
                _voice.Position = obj.Position;
                _voice.Velocity = Vector3.Zero;
            }
        }
    }

    public bool Equals(SoundEventInstance other) => _voice == other._voice && _generation == other._generation;

    public override bool Equals(object? obj) => obj is SoundEventInstance other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_voice, _generation);
}
