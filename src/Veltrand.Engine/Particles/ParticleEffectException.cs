namespace Veltrand.Engine.Particles;

/// <summary>An effect asset that cannot be used; the message names the file and the field.</summary>
public sealed class ParticleEffectException(string message) : Exception(message);
