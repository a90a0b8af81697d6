/*
 * Turns a shared effect asset into one running instance. Setup, reached from Awake or Use, fills
 * the property dictionaries with the asset's defaults and creates the random source, the particle
 * pool and the strips; without an asset, events and updates do nothing. SendEvent reads property
 * values at the moment it is called, so callers set them before the event that uses them. Update
 * spawns the continuous particles, applies pushes, steps the pool and then the strips. Bursts and
 * continuous spawning both end in Spawn.
 */
using System.Globalization;
using System.Numerics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Particles;

/// <summary>
/// An effect instance driven by name, as code drives an effect graph: it reads its asset ("effects/NAME.json")
/// when it awakes, offers the asset's properties (<see cref="SetInt"/>, <see cref="SetVector3"/>,
/// <see cref="SetGraphicsBuffer"/>, ...; a name it does not have is ignored), reacts to <see cref="SendEvent"/>
/// (a burst, a strip point) and simulates its particles and strips each update. Playing from the start unless
/// <see cref="PlayOnAwake"/> is off; nothing of a frame allocates. Main thread only.
/// </summary>
public sealed class ParticleEffect : ParticleRenderer
{
    /// <summary>
    /// One dictionary per property type. Setup alone adds keys and the setters only overwrite, so
    /// the direct lookups below rely on the asset naming properties it declares with the matching
    /// type; another name would throw.
    /// </summary>
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector3> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GraphicsBuffer?> _buffers = new(StringComparer.Ordinal);
    private string[] _pushPositions = [];
    private string[] _pushVelocities = [];
    private ParticleStrip[] _strips = [];
    private ParticleRandom _random;
    /// <summary>
    /// Fraction of a particle the rate has earned but not yet spawned, carried from one update to
    /// the next.
    /// </summary>
    private float _owed;

    /// <summary>The asset's name under "effects/".</summary>
    [SerializeField]
    public string Effect { get; set; } = string.Empty;

    [SerializeField]
    public bool PlayOnAwake { get; set; } = true;

    public ParticleEffectAsset? Asset { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Events received since the effect was set up (tests and debug read it).</summary>
    public int EventCount { get; private set; }

    /// <summary>Sets the asset in code, before the effect awakes or again later (the state starts afresh).</summary>
    public void Use(ParticleEffectAsset asset)
    {
        Asset = asset;
        // Replaces the pool and the strips and puts the properties back to their defaults, while
        // IsPlaying keeps its value.
        Setup();
    }

    public void Play() => IsPlaying = true;

    /// <summary>
    /// Ends only the continuous spawning: live particles and strips are still simulated, and events
    /// still burst.
    /// </summary>
    public void Stop() => IsPlaying = false;

    public bool HasInt(string name) => _ints.ContainsKey(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public bool HasVector3(string name) => _vectors.ContainsKey(name);

    public bool HasGraphicsBuffer(string name) => _buffers.ContainsKey(name);

    /// <summary>
    /// An unknown name reads as 0, just like a property holding 0; HasInt tells the two apart.
    /// </summary>
    public int GetInt(string name) => _ints.GetValueOrDefault(name);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public Vector3 GetVector3(string name) => _vectors.GetValueOrDefault(name);

    public void SetInt(string name, int value)
    {
        if (_ints.ContainsKey(name))
        {
            _ints[name] = value;
        }
    }

    public void SetFloat(string name, float value)
    {
        if (_floats.ContainsKey(name))
        {
            _floats[name] = value;
        }
    }

    public void SetVector3(string name, Vector3 value)
    {
        if (_vectors.ContainsKey(name))
        {
            _vectors[name] = value;
        }
    }

    public void SetGraphicsBuffer(string name, GraphicsBuffer? buffer)
    {
        if (_buffers.ContainsKey(name))
        {
            // Null detaches the buffer; a burst that reads it then spawns nothing.
            _buffers[name] = buffer;
        }
    }

    /// <summary>Runs what the asset does on <paramref name="name"/> now: a burst of particles, a point on a strip.</summary>
    public void SendEvent(string name)
    {
        if (Asset is not { } asset)
        {
            return;
        }

        EventCount++;
        if (asset.Burst is { } burst && string.Equals(burst.Event, name, StringComparison.Ordinal))
        {
            Burst(asset, burst);
        }

        // Checked independently of the burst, so one event can do both when the asset gives them
        // the same name.
        if (asset.Strips is { } strips && _strips.Length > 0 && string.Equals(strips.Event, name, StringComparison.Ordinal))
        {
            var index = strips.Index is { } i ? _ints[i] : 0;
            // An index out of range lands on the nearest strip: with 4 strips, -1 goes to strip 0
            // and 9 to strip 3.
            _strips[Math.Clamp(index, 0, _strips.Length - 1)].Add(_vectors[strips.Position]);
        }
    }

    protected override void Awake()
    {
        if (Asset == null && Effect.Length > 0)
        {
            try
            {
                Asset = SceneObject.Manager.Effects.Load(Effect);
            }
            catch (ParticleEffectException e)
            {
                // Asset stays null after a failed load, which makes later events and updates
                // return at once.
                Log.Error($"[vfx] {SceneObject.Path}: {e.Message}");
            }
        }

        // Runs even if Use already did, so property values set before this point return to their
        // defaults.
        Setup();
        IsPlaying = PlayOnAwake;
    }

    protected override void Update()
    {
        if (Asset is not { } asset)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (IsPlaying && asset.Rate > 0f && Particles is { } pool)
        {
            // At a rate of 30 and a step of 0.016 s each update earns 0.48: the third reaches
            // 1.44, spawns one particle and keeps 0.44.
            _owed += asset.Rate * dt;
            var origin = SceneObject.Position;
            while (_owed >= 1f)
            {
                _owed -= 1f;
                Spawn(pool, asset, origin + _random.InBox(asset.Area), Vector3.UnitY, Vector3.Zero);
            }
        }

        if (Particles is { } particles)
        {
            if (asset.Push is { } push)
            {
                // Comes before Step so that the changed velocities already move the particles in
                // this update.
                Push(particles, push, dt);
            }

            particles.Step(dt, asset.Gravity, asset.Drag, asset.Size, asset.Color);
            if (asset.Ground)
            {
                // Has to follow Step, which may just have moved particles below the ground.
                KeepAboveGround(particles, SceneObject.Position.Y);
            }
        }

        foreach (var strip in _strips)
        {
            strip.Step(dt);
        }
    }

    private void Setup()
    {
        _ints.Clear();
        _floats.Clear();
        _vectors.Clear();
        _buffers.Clear();
        if (Asset is not { } asset)
        {
            return;
        }

        foreach (var (name, property) in asset.Properties)
        {
            switch (property.Type)
            {
                case ParticlePropertyType.Int:
                    _ints[name] = (int)property.Default;
                    break;
                case ParticlePropertyType.Float:
                    _floats[name] = property.Default;
                    break;
                case ParticlePropertyType.Vector3:
                    _vectors[name] = property.DefaultVector;
                    break;
                default:
                    _buffers[name] = null;
                    break;
            }
        }

        _random = new ParticleRandom(asset.Seed);
        // A capacity of 0 leaves no pool, and the particle code is skipped: enough for an effect
        // made of strips alone.
        Particles = asset.Capacity > 0 ? new ParticlePool(asset.Capacity) : null;
        if (asset.Push is { } push)
        {
            // Builds the names once ("Pos0", "Pos1", ...) so that Push creates no strings per
            // update.
            _pushPositions = [.. Enumerable.Range(0, push.Count).Select(i => push.Position + i.ToString(CultureInfo.InvariantCulture))];
            _pushVelocities = [.. Enumerable.Range(0, push.Count).Select(i => push.Velocity + i.ToString(CultureInfo.InvariantCulture))];
        }

        if (asset.Strips is { } strips)
        {
            // Count is either digits or the name of an int property. Such a property has just been
            // given its default, so setting it later does not change the number of strips.
            var count = int.TryParse(strips.Count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : _ints.GetValueOrDefault(strips.Count);
            _strips = [.. Enumerable.Range(0, Math.Max(1, count)).Select(_ => new ParticleStrip(strips.Capacity, strips.Width, strips.Lifetime, strips.Color))];
        }
        else
        {
            _strips = [];
        }

        Strips = _strips;
    }

    private void Burst(ParticleEffectAsset asset, ParticleBurst burst)
    {
        if (Particles is not { } pool)
        {
            return;
        }

        if (burst.Buffer is { } bufferName)
        {
            if (_buffers[bufferName] is not { IsValid: true } buffer)
            {
                return;
            }

            // The int property, or Written without one, is capped by buffer.Count: a property of
            // 50 on a buffer with a Count of 32 reads 32 records.
            var records = Math.Min(burst.BufferCount is { } c ? _ints[c] : buffer.Written, buffer.Count);
            for (var r = 0; r < records; r++)
            {
                var position = new Vector3(buffer.ReadFloat(r, 0), buffer.ReadFloat(r, 1), buffer.ReadFloat(r, 2));
                var direction = new Vector3(buffer.ReadFloat(r, 3), buffer.ReadFloat(r, 4), buffer.ReadFloat(r, 5));
                var velocity = new Vector3(buffer.ReadFloat(r, 6), buffer.ReadFloat(r, 7), buffer.ReadFloat(r, 8));
                for (var i = 0; i < burst.Count; i++)
                {
                    Spawn(pool, asset, position, direction, velocity);
                }
            }

            return;
        }

        var at = burst.Position is { } p ? _vectors[p] : SceneObject.Position;
        var dir = burst.Direction is { } d ? _vectors[d] : Vector3.UnitY;
        var vel = burst.Velocity is { } v ? _vectors[v] : Vector3.Zero;
        for (var i = 0; i < burst.Count; i++)
        {
            Spawn(pool, asset, at, dir, vel);
        }
    }

    private void Spawn(ParticlePool pool, ParticleEffectAsset asset, Vector3 position, Vector3 direction, Vector3 velocity)
    {
        // Normalizing a zero vector gives NaN, so a direction shorter than about 0.00001 becomes
        // straight up.
        var axis = direction.LengthSquared() > 1e-10f ? Vector3.Normalize(direction) : Vector3.UnitY;
        var speed = _random.Range(asset.Speed.Min, asset.Speed.Max);
        // With no spread, speed 4 upward and a velocity of (10, 0, 0) inherited at 0.2 give (2, 4,
        // 0). Reordering the random draws here changes what a given seed produces.
        var v = (_random.Cone(axis, asset.Spread) * speed) + (velocity * asset.InheritVelocity);
        pool.Spawn(position, v, _random.Range(asset.Lifetime.Min, asset.Lifetime.Max));
    }

    private void Push(ParticlePool particles, ParticlePush push, float dt)
    {
        var radius2 = push.Radius * push.Radius;
        for (var c = 0; c < _pushPositions.Length; c++)
        {
            var car = _vectors[_pushPositions[c]];
            // NaN marks a slot without an object; it is the default ReadPush gives undeclared
            // positions.
            if (float.IsNaN(car.X))
            {
                continue;
            }

            // A velocity of (10, 0, 0) at strength 2 over 0.02 s gives (0.4, 0, 0); the lift below
            // adds half that length, 0.2, upward.
            var carVelocity = _vectors[_pushVelocities[c]] * (push.Strength * dt);
            for (var i = 0; i < particles.Count; i++)
            {
                var offset = particles.Positions[i] - car;
                // Height is ignored, so the pushed region is an endless upright cylinder.
                offset.Y = 0f;
                if (offset.LengthSquared() < radius2)
                {
                    particles.Velocities[i] += carVelocity + new Vector3(0f, carVelocity.Length() * 0.5f, 0f);
                }
            }
        }
    }

    private static void KeepAboveGround(ParticlePool particles, float ground)
    {
        for (var i = 0; i < particles.Count; i++)
        {
            if (particles.Positions[i].Y < ground)
            {
                particles.Positions[i].Y = ground;
                // Stops the fall and halves the slide each time a particle is caught below: (4,
                // -3, 2) becomes (2, 0, 1).
                particles.Velocities[i] *= new Vector3(0.5f, 0f, 0.5f);
            }
        }
    }
}
