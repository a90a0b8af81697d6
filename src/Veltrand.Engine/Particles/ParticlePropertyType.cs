namespace Veltrand.Engine.Particles;

/// <summary>The kinds of named property an effect offers the code that drives it.</summary>
public enum ParticlePropertyType
{
    Int,
    Float,
    Vector3,
    Buffer,
}
