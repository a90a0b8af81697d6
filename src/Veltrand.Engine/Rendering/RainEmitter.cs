using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// Rain falling around its object (placed at the camera, it follows it): <see cref="Count"/> streaks in a column
/// of <see cref="Radius"/> and <see cref="Height"/>, falling at <see cref="Speed"/>. Drawn while the pipeline's
/// "rain" feature is active, or always when the pipeline has none. Each streak's place is fixed by its number and
/// the fall so far, so the same frames show the same rain.
/// </summary>
public sealed class RainEmitter : Component
{
    /// <summary>Name of the render feature whose active flag switches every emitter.</summary>
    public const string FeatureName = "rain";

    [SerializeField]
    public int Count { get; set; } = 600;

    [SerializeField]
    public float Radius { get; set; } = 14f;

    [SerializeField]
    public float Height { get; set; } = 12f;

    /// <summary>Metres per second.</summary>
    [SerializeField]
    public float Speed { get; set; } = 16f;

    /// <summary>Length of one streak, metres.</summary>
    [SerializeField]
    public float Length { get; set; } = 0.7f;

    [SerializeField]
    public Color Color { get; set; } = new(0.86f, 0.9f, 0.96f, 0.9f);

    /// <summary>Metres fallen since the emitter started.</summary>
    public float Fallen { get; private set; }

    /// <summary>Streak <paramref name="index"/>'s lower end in world space.</summary>
    public Vector3 StreakEnd(int index)
    {
        // Three fixed fractions per streak from its number (a plain integer hash, the same on every machine).
        var h = (uint)index * 2654435761u;
        var a = ((h >> 8) & 0xffff) / 65536f;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        var r = ((h >> 8) & 0xffff) / 65536f;
        h ^= h >> 15;
        h *= 0x27d4eb2du;
        var y = ((h >> 8) & 0xffff) / 65536f;
        var height = MathF.Max(0.1f, Height);
        var fall = ((y * height) + Fallen) % height;
        var radius = Radius * MathF.Sqrt(r);
        var angle = a * MathF.Tau;
        var origin = SceneObject.Position;
        return new Vector3(origin.X + (radius * MathF.Cos(angle)), origin.Y + (height * 0.5f) - fall, origin.Z + (radius * MathF.Sin(angle)));
    }

    protected override void Update() => Fallen = (Fallen + (Speed * Time.DeltaTime)) % 100000f;

    internal override void OnLiveChanged(bool live) => SceneObject.Manager.Rendering.Rain.Set(this, live);
}
