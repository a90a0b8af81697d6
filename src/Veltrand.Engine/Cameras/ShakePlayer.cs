using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Cameras;

/// <summary>
/// A camera shake: <see cref="Play"/> starts <see cref="Duration"/> seconds of a wobble that the scene's
/// <see cref="CameraBrain"/> adds to the pose it shows, scaled by <see cref="IntensityMultiplier"/> and fading out.
/// The wobble is a fixed sum of sines, so a shake is the same in every run. Allocates nothing.
/// </summary>
public sealed class ShakePlayer : Component
{
    private float _time;

    [SerializeField]
    public float Duration { get; set; } = 0.4f;

    /// <summary>Metres of sideways and vertical wobble at intensity 1.</summary>
    [SerializeField]
    public float Amplitude { get; set; } = 0.25f;

    /// <summary>Degrees of roll and pitch wobble at intensity 1.</summary>
    [SerializeField]
    public float AngleAmplitude { get; set; } = 1.5f;

    /// <summary>Wobbles per second.</summary>
    [SerializeField]
    public float Frequency { get; set; } = 14f;

    [SerializeField]
    public float IntensityMultiplier { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Starts the shake from its beginning.</summary>
    public void Play()
    {
        _time = 0f;
        IsPlaying = Duration > 0f;
    }

    /// <summary>Ends the shake at once.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>The wobble now, in the camera's own frame: a position offset and a turn.</summary>
    public (Vector3 Offset, Quaternion Turn) Sample()
    {
        if (!IsPlaying)
        {
            return (Vector3.Zero, Quaternion.Identity);
        }

        var fade = 1f - (_time / Duration);
        var k = fade * fade * IntensityMultiplier;
        var phase = 2f * MathF.PI * Frequency * _time;
        var offset = new Vector3(MathF.Sin(phase) + (0.5f * MathF.Sin((2.3f * phase) + 1.1f)), MathF.Sin((1.7f * phase) + 0.4f), 0f) * (Amplitude * k / 1.5f);
        var roll = float.DegreesToRadians(AngleAmplitude * k * MathF.Sin((1.3f * phase) + 2f));
        var pitch = float.DegreesToRadians(AngleAmplitude * k * 0.5f * MathF.Sin((2.1f * phase) + 0.7f));
        return (offset, Quaternion.CreateFromYawPitchRoll(0f, pitch, roll));
    }

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        _time += Time.DeltaTime;
        if (_time >= Duration)
        {
            IsPlaying = false;
        }
    }

    internal override void OnLiveChanged(bool live) => CameraRegistry.Of(SceneObject.Manager).Set(this, live);
}
