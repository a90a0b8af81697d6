using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.Core.Data;
using Veltrand.SO.Variable;

namespace Veltrand.VFX;

/// <summary>
/// Tire smoke and skid tracks of every car from its per-frame state: a wheel spinning on the ground adds a smoke
/// record (flushed to the smoke effect once a frame, in one buffer write and one burst); a wheel sliding sideways
/// draws its strip of the car's track effect one frame ahead, and a new strip starts after each skid. The legacy
/// mode does the same with classic particle systems and trail renderers. Subscribes while enabled; a destroyed
/// car's entries go. Main thread only; nothing of a frame allocates once every car is known.
/// </summary>
public sealed partial class CarParticleController : Component
{
    /// <summary>The effect's name of the smoke records' buffer.</summary>
    public const string BufferProperty = "VFX_AS_POS_Buffer";

    /// <summary>Legacy mode for every controller started after one that asked for it, until the application ends.</summary>
    private static bool useOldVFX;

    private static readonly Vector3 offsetSmoke = new(0f, 0.5f, 0f);

    private readonly Dictionary<object, List<WheelVFX>> carTockenCarTracksDictionary = [];
    private IGameEventListener? _gameEventListener;
    private Subscriptions _subs;
    private GraphicsBuffer? buffer;
    private TransformData[]? targetData;
    private ParticleEffect? tireSmokeInstance;
    private int countToWrite;
    private bool _legacy;
    private float _slipThreshold;
    private float _sideThreshold;
    private float _tracksOffset;

    [SerializeField]
    private SceneTemplate? _tireSmoke = null;

    [SerializeField]
    private SceneTemplate? _oldTireSmokePrefab = null;

    /// <summary>Where the smoke instance goes; the controller when not set.</summary>
    [SerializeField]
    private SceneObject? _tireSmokeParent = null;

    [SerializeField]
    private SceneTemplate? _carTracks = null;

    [SerializeField]
    private SceneTemplate? _oldCarTracksPrefab = null;

    /// <summary>Shared values ("name: id" of a FloatVariable): track height above the contact, and the two skid and spin thresholds (m/s).</summary>
    [SerializeField]
    public string tireTracksOffset = string.Empty;

    [SerializeField]
    public string sideSpeedThreshold = string.Empty;

    [SerializeField]
    public string forwardSlipSpeedThreshold = string.Empty;

    /// <summary>Separate track strips per wheel.</summary>
    [SerializeField]
    public int maxStrips = 4;

    /// <summary>Max cars in race multiplied by 6 wheels.</summary>
    [SerializeField]
    public int MAX_BUFFER_SIZE = 36;

    /// <summary>Warm-up: show each effect once and listen to nothing.</summary>
    [SerializeField]
    public bool prewarm;

    [SerializeField]
    public bool toggleOldVFX;

    /// <summary>Whether the class runs in the legacy mode.</summary>
    public static bool UseOldVFX => useOldVFX;

    /// <summary>The one smoke instance (effect mode).</summary>
    public ParticleEffect? TireSmoke => tireSmokeInstance;

    /// <summary>Spawn records gathered since the last flush.</summary>
    public int CountToWrite => countToWrite;

    /// <summary>The track state of a car's wheels, in wheel order; null for a car not seen.</summary>
    public IReadOnlyList<WheelVFX>? WheelsOf(object token) => carTockenCarTracksDictionary.GetValueOrDefault(token);

    [Inject]
    public void Inject(IGameEventListener gameEventListener) => _gameEventListener = gameEventListener;

    /// <summary>Back to the effect mode for the classes that switch (tests; the legacy switch is otherwise for ever).</summary>
    internal static void ResetLegacyMode() => useOldVFX = false;

    protected override void OnEnable()
    {
        if (toggleOldVFX)
        {
            useOldVFX = true;
        }

        _legacy = useOldVFX;
        _slipThreshold = Shared(forwardSlipSpeedThreshold, 3f);
        _sideThreshold = Shared(sideSpeedThreshold, 2f);
        _tracksOffset = Shared(tireTracksOffset, 0.02f);
        if (_legacy)
        {
            if (prewarm)
            {
                Instantiate(_oldTireSmokePrefab)?.GetComponent<ClassicParticleSystem>()?.Play();
                Instantiate(_oldCarTracksPrefab);
                return;
            }

            Subscribe();
            return;
        }

        // Made again on every enable: a disable released the last ones.
        buffer = new GraphicsBuffer(MAX_BUFFER_SIZE, TransformData.Size);
        if (_tireSmoke != null && tireSmokeInstance == null)
        {
            tireSmokeInstance = SceneObject.Manager.Instantiate(_tireSmoke, _tireSmokeParent ?? SceneObject).GetComponent<ParticleEffect>();
        }

        tireSmokeInstance?.SetGraphicsBuffer(BufferProperty, buffer);
        targetData = new TransformData[MAX_BUFFER_SIZE];
        targetData[0] = new TransformData(Vector3.One, Vector3.One, Vector3.One);
        buffer.LockBufferForWrite<TransformData>(0, 1)[0] = targetData[0];
        buffer.UnlockBufferAfterWrite<TransformData>(1);
        countToWrite = 1;

        if (prewarm)
        {
            if (tireSmokeInstance != null)
            {
                tireSmokeInstance.SetInt("Count", 1);
                tireSmokeInstance.SendEvent("Burst");
            }

            if (Instantiate(_carTracks)?.GetComponent<ParticleEffect>() is { } tracks)
            {
                tracks.SceneObject.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                tracks.SetVector3("Pos", Vector3.One);
                tracks.Play();
                tracks.SendEvent("Burst");
            }

            return;
        }

        Subscribe();
    }

    protected override void OnDisable()
    {
        _subs.Dispose();
        buffer?.Release();
        buffer = null;
        targetData = null;
        countToWrite = 0;
    }

    protected override void LateUpdate() => Flush();

    /// <summary>Sends the frame's smoke records to the smoke effect in one write and one burst.</summary>
    internal void Flush()
    {
        if (countToWrite == 0 || buffer is not { IsValid: true } || targetData is null)
        {
            return;
        }

        if (countToWrite > MAX_BUFFER_SIZE)
        {
            Log.Error("SPAWING MORE PARTICLES THAN GBUFFER SIZE!!!!");
            countToWrite = MAX_BUFFER_SIZE;
        }

        var records = buffer.LockBufferForWrite<TransformData>(0, countToWrite);
        targetData.AsSpan(0, countToWrite).CopyTo(records);
        buffer.UnlockBufferAfterWrite<TransformData>(countToWrite);
        if (tireSmokeInstance != null)
        {
            tireSmokeInstance.SetInt("Count", countToWrite);
            tireSmokeInstance.SendEvent("Burst");
        }

        countToWrite = 0;
    }

    private void Subscribe()
    {
        if (_gameEventListener is not { } listener)
        {
            Log.Error($"[vfx] {SceneObject.Path}: not injected, so no tire smoke or tracks");
            return;
        }

        _subs += listener.Subscribe<RaceCarStateGameEvent>(OnCarState);
        _subs += listener.Subscribe<RaceObjectDestroyedGameEvent>(OnDestroyed);
    }

    /// <summary>The value of the shared number <paramref name="reference"/> ("name: id") names, or <paramref name="fallback"/>.</summary>
    private static float Shared(string reference, float fallback) =>
        reference.Length > 0 && DataId<FloatVariable>.Parse(reference).Asset is { } variable ? variable.Value : fallback;

    private SceneObject? Instantiate(SceneTemplate? template) => template == null ? null : SceneObject.Manager.Instantiate(template, SceneObject);

    private void OnDestroyed(RaceObjectDestroyedGameEvent e)
    {
        if (e.ObjectToken is not { } token || !carTockenCarTracksDictionary.Remove(token, out var wheels))
        {
            return;
        }

        foreach (var wheel in wheels)
        {
            // The marks already on the road stay until their strips fade; the emitters of the gone car go.
            wheel.oldTireSmoke?.SceneObject.Destroy();
        }
    }
}
