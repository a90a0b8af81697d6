namespace Veltrand.Engine.Audio;

/// <summary>
/// One clip of a sound event: played once or looped, at <see cref="Gain"/> times the product of its volume curves,
/// at the product of its pitch curves (1 = the clip's own pitch). Overlapping volume curves of several layers over
/// one parameter crossfade them (the engine's loops recorded at several speeds).
/// </summary>
public sealed record SoundLayer(SoundClip Clip, bool Loop, float Gain, IReadOnlyList<ParameterCurve> VolumeCurves, IReadOnlyList<ParameterCurve> PitchCurves);
