/*
 * Bursts particles at reported car impacts. The first enabling settles which of two particle kinds
 * this component uses and builds that pool; each enabling then either plays one effect as a
 * warm-up or subscribes to three events. State events store a velocity per car token, destruction
 * events remove it, and an impact looks it up to decide whether to spark and how fast. The
 * listener must be injected before the component is enabled, because OnEnable reads it.
 */
using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Presentation;

/// <summary>
/// Sparks where a car hits something, from a pool of spark effects used in rotation: an impact of a car slower than
/// <see cref="treshhold"/> shows none. The car's last reported velocity goes with the sparks. Subscribes while
/// enabled; a destroyed car's velocity is forgotten. Main thread only.
/// </summary>
public sealed class ImpactHandler : Component
{
    /// <summary>Legacy mode for every handler started after one that asked for it, until the application ends.</summary>
    private static bool useOldVFX;

    private readonly List<ParticleEffect> particleSystems = [];
    private readonly List<ClassicParticleSystem> oldParticleSystems = [];
    private readonly Dictionary<object, Vector3> carVelocitys = [];
    private IGameEventListener? _eventListener;
    private Subscriptions subs;
    private ParticleRandom _random = new(0x5a4c);
    private int lastIndex;
    /// <summary>
    /// Picks the list that BuildPool fills and OnImpact reads, so it must not change once the pool
    /// exists.
    /// </summary>
    private bool _legacy;
    private bool _built;

    [SerializeField]
    public int particlePoolSize = 10;

    [SerializeField]
    private SceneTemplate? _sparks = null;

    [SerializeField]
    private SceneTemplate? _oldSparks = null;

    [SerializeField]
    public bool prewarm;

    [SerializeField]
    public bool toggleOldVFX;

    /// <summary>m/s: the least speed of a car whose impact sparks.</summary>
    [SerializeField]
    public float treshhold = 1f;

    public IReadOnlyList<ParticleEffect> Pool => particleSystems;

    public IReadOnlyList<ClassicParticleSystem> LegacyPool => oldParticleSystems;

    /// <summary>The pool element the next impact uses.</summary>
    public int NextIndex => lastIndex;

    [Inject]
    public void Inject(IGameEventListener eventListener) => _eventListener = eventListener;

    internal static void ResetLegacyMode() => useOldVFX = false;

    protected override void OnEnable()
    {
        // Runs before the static flag is read below, so a handler's own request already applies to
        // its own pool.
        if (toggleOldVFX)
        {
            useOldVFX = true;
        }

        if (!_built)
        {
            _built = true;
            // Copied once: another handler that turns the static flag on later does not switch
            // this one to a list that was never filled.
            _legacy = useOldVFX;
            BuildPool();
        }

        if (prewarm)
        {
            if (_legacy && oldParticleSystems.Count > 0)
            {
                oldParticleSystems[0].Play();
            }

            if (particleSystems.Count > 0)
            {
                var first = particleSystems[0];
                first.SetVector3("CarVelocity", new Vector3(10f, 10f, 10f));
                first.SetVector3("Dir", Vector3.One);
                first.SetVector3("Pos", Vector3.Zero);
                first.SendEvent("Burst");
            }

            // Returns before subscribing, so a handler enabled with prewarm set answers no
            // impacts.
            return;
        }

        if (_eventListener is not { } listener)
        {
            Log.Error($"[vfx] {SceneObject.Path}: not injected, so no sparks");
            return;
        }

        subs += listener.Subscribe<RaceCarStateGameEvent>(e =>
        {
            if (e.CarToken is { } token)
            {
                carVelocitys[token] = e.Velocity;
            }
        });
        subs += listener.Subscribe<CarImpactGameEvent>(OnImpact);
        subs += listener.Subscribe<RaceObjectDestroyedGameEvent>(e =>
        {
            if (e.ObjectToken is { } token)
            {
                carVelocitys.Remove(token);
            }
        });
    }

    protected override void OnDisable() => subs.Dispose();

    private void BuildPool()
    {
        var template = _legacy ? _oldSparks : _sparks;
        // Without a template the pool stays empty, and OnImpact then leaves at its count check.
        if (template == null)
        {
            return;
        }

        for (var i = 0; i < particlePoolSize; i++)
        {
            var obj = SceneObject.Manager.Instantiate(template, SceneObject);
            // An instance is pooled only if it carries the component of the chosen kind, so a list
            // can hold fewer than particlePoolSize entries.
            if (_legacy && obj.GetComponent<ClassicParticleSystem>() is { } classic)
            {
                oldParticleSystems.Add(classic);
            }
            else if (!_legacy && obj.GetComponent<ParticleEffect>() is { } effect)
            {
                particleSystems.Add(effect);
            }
        }
    }

    private void OnImpact(CarImpactGameEvent e)
    {
        // Only the first car's token is looked up. With no token, or no state reported for it yet,
        // known is false and the speed test below is skipped, so the impact still sparks.
        var known = e.CarTokenA is { } token && carVelocitys.TryGetValue(token, out _);
        var velocity = known ? carVelocitys[e.CarTokenA!] : Vector3.Zero;
        if (known && velocity.Length() < treshhold)
        {
            return;
        }

        var count = _legacy ? oldParticleSystems.Count : particleSystems.Count;
        if (count == 0)
        {
            return;
        }

        // The modulo keeps the index inside the list when lastIndex runs past it: with 10 effects
        // and particlePoolSize raised to 12 later, 11 gives element 1.
        var index = lastIndex % count;
        if (_legacy)
        {
            var system = oldParticleSystems[index];
            system.SceneObject.SetPositionAndRotation(e.Position, CameraMath.LookRotation(e.Normal, Vector3.UnitY));
            if (known)
            {
                // Sparks leave a little faster than the car moved: a velocity of (3, 0, 14) has
                // length 14.3, giving about 14.8 to 15.3.
                system.StartSpeed = velocity.Length() + _random.Range(0.5f, 1f);
            }

            system.Play();
        }
        else
        {
            // Position, direction and velocity are set before the event is sent, so the burst
            // starts with this impact's values.
            var effect = particleSystems[index];
            effect.SetVector3("Pos", e.Position);
            effect.SetVector3("Dir", e.Normal);
            if (known)
            {
                effect.SetVector3("CarVelocity", velocity);
            }

            effect.SendEvent("Burst");
        }

        // Reached only when an effect was used, so skipped impacts do not advance the rotation.
        // With a pool of 10, 9 is followed by 0.
        lastIndex = lastIndex + 1 >= particlePoolSize ? 0 : lastIndex + 1;
    }
}
