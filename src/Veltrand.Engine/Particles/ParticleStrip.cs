using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.Particles;

/// <summary>
/// A ribbon through points laid one by one (a skid mark, a trail), each fading over <see cref="Lifetime"/>; the
/// oldest point goes when the ring of <see cref="Capacity"/> points is full. A point laid after a pause of more
/// than <see cref="BreakSeconds"/> starts a new piece, so a strip taken up again is not joined across the gap.
/// </summary>
public sealed class ParticleStrip
{
    private readonly Vector3[] _positions;
    private readonly float[] _ages;
    private readonly bool[] _breaks;
    private readonly Color[] _colors;
    private int _head;
    private float _sinceLast = float.PositiveInfinity;

    public ParticleStrip(int capacity, float width, float lifetime, LifeGradient color)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        Capacity = capacity;
        Width = width;
        Lifetime = lifetime;
        Color = color;
        _positions = new Vector3[capacity];
        _ages = new float[capacity];
        _breaks = new bool[capacity];
        _colors = new Color[capacity];
    }

    public const float BreakSeconds = 0.25f;

    public int Capacity { get; }

    public float Width { get; }

    public float Lifetime { get; }

    public LifeGradient Color { get; }

    public int Count { get; private set; }

    /// <summary>Point <paramref name="i"/>, oldest first (0 .. Count − 1), world space.</summary>
    public Vector3 PositionAt(int i) => _positions[Index(i)];

    public Color ColorAt(int i) => _colors[Index(i)];

    /// <summary>True when point <paramref name="i"/> is not joined to the one before it.</summary>
    public bool BreaksAt(int i) => i == 0 || _breaks[Index(i)];

    public void Add(Vector3 position)
    {
        var slot = (_head + Count) % Capacity;
        if (Count == Capacity)
        {
            _head = (_head + 1) % Capacity;
        }
        else
        {
            Count++;
        }

        _positions[slot] = position;
        _ages[slot] = 0f;
        _breaks[slot] = _sinceLast > BreakSeconds;
        _colors[slot] = Color.Evaluate(0f);
        _sinceLast = 0f;
    }

    public void Step(float dt)
    {
        _sinceLast += dt;
        while (Count > 0 && _ages[_head] + dt >= Lifetime)
        {
            _head = (_head + 1) % Capacity;
            Count--;
        }

        for (var i = 0; i < Count; i++)
        {
            var k = Index(i);
            _ages[k] += dt;
            _colors[k] = Color.Evaluate(_ages[k] / Lifetime);
        }
    }

    public void Clear()
    {
        Count = 0;
        _head = 0;
        _sinceLast = float.PositiveInfinity;
    }

    private int Index(int i) => (_head + i) % Capacity;
}
