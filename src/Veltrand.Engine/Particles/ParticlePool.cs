using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.Particles;

/// <summary>
/// The live particles of one emitter in arrays made once at their capacity; a dead particle is replaced by the
/// last one, so spawning and dying allocate nothing. A spawn beyond the capacity is dropped. Main thread only.
/// </summary>
public sealed class ParticlePool
{
    public ParticlePool(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Capacity = capacity;
        Positions = new Vector3[capacity];
        Velocities = new Vector3[capacity];
        Ages = new float[capacity];
        Lifetimes = new float[capacity];
        Sizes = new float[capacity];
        Colors = new Color[capacity];
    }

    public int Capacity { get; }

    public int Count { get; private set; }

    /// <summary>World space.</summary>
    public Vector3[] Positions { get; }

    public Vector3[] Velocities { get; }

    public float[] Ages { get; }

    public float[] Lifetimes { get; }

    /// <summary>The size and colour the particle is drawn with now (set by its emitter's update).</summary>
    public float[] Sizes { get; }

    public Color[] Colors { get; }

    /// <summary>Spawns since the pool was made, dropped ones included.</summary>
    public long Spawned { get; private set; }

    public bool Spawn(Vector3 position, Vector3 velocity, float lifetime)
    {
        Spawned++;
        if (Count >= Capacity || !(lifetime > 0f))
        {
            return false;
        }

        var i = Count++;
        Positions[i] = position;
        Velocities[i] = velocity;
        Ages[i] = 0f;
        Lifetimes[i] = lifetime;
        return true;
    }

    /// <summary>Ages every particle by <paramref name="dt"/>, removes the dead, and moves the rest under gravity and drag.</summary>
    public void Step(float dt, Vector3 gravity, float drag, LifeCurve size, LifeGradient color)
    {
        var damping = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        var i = 0;
        while (i < Count)
        {
            var age = Ages[i] + dt;
            if (age >= Lifetimes[i])
            {
                RemoveAt(i);
                continue;
            }

            Ages[i] = age;
            var v = (Velocities[i] + (gravity * dt)) * damping;
            Velocities[i] = v;
            Positions[i] += v * dt;
            var t = age / Lifetimes[i];
            Sizes[i] = size.Evaluate(t);
            Colors[i] = color.Evaluate(t);
            i++;
        }
    }

    public void Clear() => Count = 0;

    private void RemoveAt(int i)
    {
        var last = --Count;
        Positions[i] = Positions[last];
        Velocities[i] = Velocities[last];
        Ages[i] = Ages[last];
        Lifetimes[i] = Lifetimes[last];
        Sizes[i] = Sizes[last];
        Colors[i] = Colors[last];
    }
}
