using System.Numerics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Particles;

/// <summary>
/// The older kind of emitter: <see cref="Play"/> sends the asset's burst count of particles from the object's
/// position along its forward axis at <see cref="StartSpeed"/> (the asset's speed while it is not set), and keeps
/// spawning at the asset's rate for <see cref="Duration"/> seconds. Looks (lifetime, size, colour, gravity, drag,
/// spread) come from the asset. Main thread only.
/// </summary>
public sealed class ClassicParticleSystem : ParticleRenderer
{
    private ParticleRandom _random;
    private float _playing;
    private float _owed;

    [SerializeField]
    public string Effect { get; set; } = string.Empty;

    /// <summary>Seconds a play keeps spawning at the asset's rate.</summary>
    [SerializeField]
    public float Duration { get; set; } = 0.2f;

    /// <summary>Speed of new particles, m/s; NaN: the asset's.</summary>
    public float StartSpeed { get; set; } = float.NaN;

    public ParticleEffectAsset? Asset { get; private set; }

    public bool IsPlaying => _playing > 0f;

    /// <summary>Plays since the system was set up.</summary>
    public int PlayCount { get; private set; }

    public void Use(ParticleEffectAsset asset)
    {
        Asset = asset;
        Particles = new ParticlePool(Math.Max(1, asset.Capacity));
        _random = new ParticleRandom(asset.Seed);
    }

    public void Play()
    {
        if (Asset is not { } asset || Particles is not { } pool)
        {
            return;
        }

        PlayCount++;
        _playing = Duration;
        for (var i = 0; i < (asset.Burst?.Count ?? 1); i++)
        {
            Emit(pool, asset);
        }
    }

    public void Stop() => _playing = 0f;

    protected override void Awake()
    {
        if (Asset == null && Effect.Length > 0)
        {
            try
            {
                Use(SceneObject.Manager.Effects.Load(Effect));
            }
            catch (ParticleEffectException e)
            {
                Log.Error($"[vfx] {SceneObject.Path}: {e.Message}");
            }
        }
    }

    protected override void Update()
    {
        if (Asset is not { } asset || Particles is not { } pool)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (_playing > 0f)
        {
            _playing -= dt;
            _owed += asset.Rate * dt;
            while (_owed >= 1f)
            {
                _owed -= 1f;
                Emit(pool, asset);
            }
        }

        pool.Step(dt, asset.Gravity, asset.Drag, asset.Size, asset.Color);
    }

    private void Emit(ParticlePool pool, ParticleEffectAsset asset)
    {
        var speed = float.IsNaN(StartSpeed) ? _random.Range(asset.Speed.Min, asset.Speed.Max) : StartSpeed;
        var direction = _random.Cone(SceneObject.Forward, asset.Spread);
        pool.Spawn(SceneObject.Position, direction * speed, _random.Range(asset.Lifetime.Min, asset.Lifetime.Max));
    }
}
