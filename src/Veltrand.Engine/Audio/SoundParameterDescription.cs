namespace Veltrand.Engine.Audio;

/// <summary>
/// A named numeric input of a sound event. A set value is taken as it is (no clamping: the curves clamp at their
/// ends); with a <see cref="SeekSpeed"/> above 0 the playing value moves toward it by at most that many units a
/// second, as a sound designer smooths a jumpy input.
/// </summary>
public sealed record SoundParameterDescription(string Name, float Default, float SeekSpeed);
