using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Particles;

/// <summary>
/// The older kind of track: while <see cref="Emitting"/>, lays its object's position on its strip each update it
/// has moved at least <see cref="MinVertexDistance"/>; points fade over <see cref="Lifetime"/> seconds. An inactive
/// object lays nothing, but its strip stays drawn only while the object is active. Main thread only.
/// </summary>
public sealed class TrailRenderer : ParticleRenderer
{
    private ParticleStrip? _strip;

    [SerializeField]
    public float Lifetime { get; set; } = 10f;

    [SerializeField]
    public float Width { get; set; } = 0.2f;

    [SerializeField]
    public Color Color { get; set; } = new(0.1f, 0.1f, 0.1f, 0.8f);

    [SerializeField]
    public int Capacity { get; set; } = 512;

    [SerializeField]
    public float MinVertexDistance { get; set; } = 0.1f;

    public bool Emitting { get; set; } = true;

    public int PointCount => _strip?.Count ?? 0;

    /// <summary>Removes every point.</summary>
    public void Clear() => _strip?.Clear();

    protected override void Awake()
    {
        _strip = new ParticleStrip(Math.Max(2, Capacity), Width, MathF.Max(0.01f, Lifetime), new LifeGradient([(0f, Color), (0.8f, Color), (1f, Color with { A = 0f })]));
        Strips = [_strip];
    }

    protected override void Update()
    {
        if (_strip is not { } strip)
        {
            return;
        }

        strip.Step(Time.DeltaTime);
        var position = SceneObject.Position;
        if (Emitting && (strip.Count == 0 || System.Numerics.Vector3.DistanceSquared(strip.PositionAt(strip.Count - 1), position) >= MinVertexDistance * MinVertexDistance))
        {
            strip.Add(position);
        }
    }
}
