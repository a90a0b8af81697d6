using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.Particles;

/// <summary>
/// What an effect looks like and which names drive it, read from "effects/NAME.json": named properties with
/// defaults; particles (capacity, continuous rate over an area, a burst on an event from properties or from the
/// records of a buffer, lifetime, speed, spread, inherited velocity, gravity, drag, size and colour over life,
/// objects that push them); strips laid point by point on an event. Immutable; shared by every instance.
/// </summary>
public sealed class ParticleEffectAsset
{
    public required string Name { get; init; }

    public IReadOnlyDictionary<string, ParticleProperty> Properties { get; init; } = new Dictionary<string, ParticleProperty>(StringComparer.Ordinal);

    public int Capacity { get; init; }

    /// <summary>Particles per second while playing, spawned in <see cref="Area"/> (half extents) around the effect.</summary>
    public float Rate { get; init; }

    public Vector3 Area { get; init; }

    public ParticleBurst? Burst { get; init; }

    public (float Min, float Max) Lifetime { get; init; } = (1f, 1f);

    public (float Min, float Max) Speed { get; init; }

    /// <summary>Radians around the direction a particle is sent in (π: any direction).</summary>
    public float Spread { get; init; } = MathF.PI;

    /// <summary>Share of the given velocity a particle keeps.</summary>
    public float InheritVelocity { get; init; }

    public Vector3 Gravity { get; init; }

    /// <summary>Per second: velocity falls as e^(−drag t).</summary>
    public float Drag { get; init; }

    /// <summary>Particles stay at or above the effect's height (leaves on the road).</summary>
    public bool Ground { get; init; }

    public LifeCurve Size { get; init; } = LifeCurve.Constant(0.1f);

    public LifeGradient Color { get; init; } = LifeGradient.Constant(Rendering.Color.White);

    public ParticlePush? Push { get; init; }

    public ParticleStrips? Strips { get; init; }

    /// <summary>The seed of each instance's random draws.</summary>
    public uint Seed { get; init; } = 1;
}

/// <summary>A named input of an effect and its value before anyone sets it.</summary>
public sealed record ParticleProperty(ParticlePropertyType Type, float Default = 0f, Vector3 DefaultVector = default);

/// <summary>
/// Spawns on <see cref="Event"/>: <see cref="Count"/> particles, at the <see cref="Position"/> property, sent along
/// <see cref="Direction"/>, keeping part of <see cref="Velocity"/>; with a <see cref="Buffer"/>, that many for each of
/// the first <see cref="BufferCount"/> records (nine floats: position, direction, velocity).
/// </summary>
public sealed record ParticleBurst(string Event, int Count, string? Position, string? Direction, string? Velocity, string? Buffer, string? BufferCount);

/// <summary>
/// Objects that push particles: <see cref="Count"/> pairs of vector properties named <see cref="Position"/> and
/// <see cref="Velocity"/> followed by 0, 1, ...; a particle within <see cref="Radius"/> of one takes
/// <see cref="Strength"/> of its velocity a second.
/// </summary>
public sealed record ParticlePush(string Position, string Velocity, int Count, float Radius, float Strength);

/// <summary>
/// Strips: on <see cref="Event"/> the <see cref="Position"/> property is laid on the strip the <see cref="Index"/>
/// property names (0 without one); <see cref="Count"/> strips, or the int property it names.
/// </summary>
public sealed record ParticleStrips(string Event, string Count, string? Index, string Position, int Capacity, float Width, float Lifetime, LifeGradient Color);
