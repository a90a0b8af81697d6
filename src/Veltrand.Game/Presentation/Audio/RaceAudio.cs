using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Audio;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Presentation.Audio;

/// <summary>
/// The race's sound: the ambience (one instance for the whole application, started on every enable), one
/// engine-and-tire sound per car following its object and driven each frame by its state ("RPM" from the smoothed
/// gear factor, "Load", "Wind" for the player's car only, "Skid"), and a crash one-shot per impact above the
/// threshold. A destroyed car's engine stops and its entry goes, so a car rebuilt on the same entity starts afresh.
/// Subscribes while enabled. Main thread only; a frame allocates nothing once every car is known.
/// </summary>
public sealed partial class RaceAudio : Component
{
    // One ambience for every race scene of the application: the next race starts the same instance again.
    private static SoundEventInstance environmentInstance;

    private readonly Dictionary<object, AudioData> carsDictionary = [];
    private IGameEventListener? _gameEventListener;
    private Subscriptions _subs;

    [SerializeField]
    public float rpmLerpTime = 0.1f;

    [SerializeField]
    public float windVelocityMax = 1000f;

    [SerializeField]
    public float collisionThreshold = 0.1f;

    [SerializeField]
    public float collisionImpulseMax = 1f;

    [SerializeField]
    public float skidSpeedMax = 2f;

    [SerializeField]
    public float engineIdleShift = 0.02f;

    /// <summary>The race ambience's sound event.</summary>
    [SerializeField]
    public string environment = string.Empty;

    /// <summary>The shared ambience instance (invalid before the first race scene is enabled).</summary>
    public static SoundEventInstance EnvironmentInstance => environmentInstance;

    /// <summary>Cars heard now.</summary>
    public int CarCount => carsDictionary.Count;

    [Inject]
    public void Inject(IGameEventListener gameEventListener) => _gameEventListener = gameEventListener;

    /// <summary>The sound of the car of <paramref name="token"/>; invalid when it has none or is not known.</summary>
    public SoundEventInstance SoundOf(object token) => carsDictionary.TryGetValue(token, out var data) ? data.sound : default;

    /// <summary>Stops every car's engine sound at once.</summary>
    public void StopCarSounds()
    {
        foreach (var data in carsDictionary.Values)
        {
            data.sound.Stop(StopMode.Immediate);
        }
    }

    protected override void OnEnable()
    {
        var audio = SceneObject.Manager.Audio;
        if (!environmentInstance.IsValid || environmentInstance.Engine != audio)
        {
            environmentInstance = audio.CreateInstance(environment);
        }

        environmentInstance.Start();
        if (_gameEventListener is { } listener)
        {
            _subs += listener.Subscribe<RaceCarStateGameEvent>(OnCarState);
            _subs += listener.Subscribe<CarImpactGameEvent>(OnImpact);
            _subs += listener.Subscribe<RaceObjectDestroyedGameEvent>(OnDestroyed);
        }
        else
        {
            Log.Error($"[RACE AUDIO] {SceneObject.Path}: not injected, so no car is heard");
        }
    }

    protected override void OnDisable()
    {
        StopCarSounds();
        environmentInstance.Stop(StopMode.Immediate);
        foreach (var data in carsDictionary.Values)
        {
            data.sound.Release();
            if (!data.car.IsDestroyed)
            {
                data.car.Destroy();
            }
        }

        carsDictionary.Clear();
        _subs.Dispose();
    }

    private void OnCarState(RaceCarStateGameEvent e)
    {
        if (e.CarToken is not { } token || e.Car is not { } car)
        {
            return;
        }

        if (!carsDictionary.TryGetValue(token, out var data))
        {
            data = FirstReport(token, car);
        }

        data.car.Position = e.Transform.Position;
        data.car.Name = car.Name;
        data.rpm += (e.GearFactor - data.rpm) * Math.Clamp(rpmLerpTime, 0f, 1f);
        carsDictionary[token] = data;

        var sound = data.sound;
        sound.SetParameter("RPM", (data.rpm - engineIdleShift) / (1f - engineIdleShift));
        sound.SetParameter("Load", e.AccelerationPedal);
        var skid = 0f;
        var wheels = e.Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            skid += MathF.Abs(wheels[i].ForwardSlipSpeed) + MathF.Abs(wheels[i].SideSpeed);
        }

        // The car without a bot profile: the state says so, without a walk through the car's inventory each frame.
        if (e.IsPlayer)
        {
            sound.SetParameter("Wind", e.Velocity.LengthSquared() / windVelocityMax);
        }

        sound.SetParameter("Skid", skid / skidSpeedMax);
    }

    private AudioData FirstReport(object token, GamePlay.RovakDesc car)
    {
        var obj = SceneObject.CreateChild(token.ToString() ?? string.Empty);
        var model = car.CarId.Asset;
        var sound = default(SoundEventInstance);
        if (model is null || model.EngineAndTireSound.Length == 0)
        {
            Log.Error("[RACE AUDIO] engine " + (model?.Name ?? car.CarId.Id) + " not not assigned");
        }
        else
        {
            sound = SceneObject.Manager.Audio.CreateInstance(model.EngineAndTireSound);
            sound.AttachTo(obj);
            sound.Start();
        }

        return new AudioData { sound = sound, collison = model?.CollisionSound ?? string.Empty, car = obj, rpm = 0f };
    }

    private void OnImpact(CarImpactGameEvent e)
    {
        if (e.CarTokenA is not { } token || !carsDictionary.TryGetValue(token, out var data) || data.collison.Length == 0 || e.EstimatedImpulse < collisionThreshold)
        {
            return;
        }

        var crash = SceneObject.Manager.Audio.CreateInstance(data.collison);
        crash.Set3DAttributes(e.Position, System.Numerics.Vector3.Zero);
        crash.SetParameter("ImpulseSmall", e.EstimatedImpulse / collisionImpulseMax);
        crash.Start();
        crash.Release();
    }

    private void OnDestroyed(RaceObjectDestroyedGameEvent e)
    {
        if (e.ObjectToken is not { } token || !carsDictionary.Remove(token, out var data))
        {
            return;
        }

        data.sound.Stop(StopMode.Immediate);
        data.sound.Release();
        data.car.Destroy();
    }
}
