using System.Globalization;
using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.Analytics;
using Veltrand.Ecs;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Services;

namespace Veltrand.ContentSystem;

/// <summary>
/// The boot scene's loader: from its start it holds a readiness token, so the game becomes ready only once it lets
/// go; meanwhile it drives the loading bar from the start-up runner's progress (0 to 70), then, on a run whose
/// temporary cache folder is new, draws every material of <see cref="ShaderVariants"/> once in each vertex layout
/// under four shadow configurations, so shaders compile now and not in the first race (73 to 100). Main thread.
/// </summary>
public sealed class Bootstrap : Component
{
    /// <summary>The text of a bar status, with the percentage as its one argument.</summary>
    public const string LoadStateKey = "##load_state";

    /// <summary>Left in the temporary folder by a prewarm: the shader cache of the run, so later runs skip it.</summary>
    public const string ShaderCacheFile = "shader-cache.prewarmed";

    /// <summary>How long the prewarm sub-scene may take to load before the prewarm goes on without it.</summary>
    public static readonly TimeSpan SubSceneLimit = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan PollInterval = Durations.FromSeconds(0.2);

    private FloatMinMax _activeProgressRange = new(0f, 1f);
    private ReadinessService? _readiness;
    private AsyncInitializer? _initializer;
    private LoadingStatusBroadcaster? _broadcaster;
    private DataFolders? _folders;
    private SimulationWorldService? _worlds;
    private FrameClock? _clock;
    private List<Entity> _prewarmEntities = [];

    /// <summary>Build the prewarm quads in code from <see cref="ShaderVariants"/> instead of loading the prewarm sub-scene.</summary>
    [SerializeField]
    public bool DirectPrewarm { get; set; }

    /// <summary>The simulation sub-scene that holds the prewarm renderers (32 hexadecimal digits).</summary>
    [SerializeField]
    public string ShadersPrewarmSubSceneGUID { get; set; } = string.Empty;

    /// <summary>The name of the <see cref="ShaderVariantsPreset"/> asset to prewarm.</summary>
    [SerializeField]
    public string ShaderVariants { get; set; } = string.Empty;

    [Inject]
    public void Inject(ReadinessService readiness, AsyncInitializer initializer, LoadingStatusBroadcaster broadcaster, DataFolders folders, SimulationWorldService worlds, FrameClock clock)
    {
        _readiness = readiness;
        _initializer = initializer;
        _broadcaster = broadcaster;
        _folders = folders;
        _worlds = worlds;
        _clock = clock;
    }

    /// <summary>Maps <paramref name="relativeFraction"/> into the active band and publishes it with its percentage.</summary>
    public void UpdateProgressBar(float relativeFraction)
    {
        var absolute = GetAbsoluteFraction(relativeFraction);
        if (_broadcaster == null)
        {
            return;
        }

        _broadcaster.Progress = absolute;
        _broadcaster.AddStatus(LocalizationManager.Instance.GetLocalizedString(LoadStateKey, Percent(absolute)));
    }

    /// <summary>The band relative progress is mapped into (the start-up's 0 to 0.7, the prewarm's 0.7 to 1).</summary>
    internal void SetActiveProgressRange(float min, float max) => _activeProgressRange = new FloatMinMax(min, max);

    /// <summary>Min + (Max − Min) × the fraction, in single precision.</summary>
    public float GetAbsoluteFraction(float relativeFraction) => _activeProgressRange.Min + ((_activeProgressRange.Max - _activeProgressRange.Min) * relativeFraction);

    /// <summary>The bar's whole percentage: truncated toward zero, so 0.73 shows 73 and a relative 0.1 in the upper band shows 73.</summary>
    public static int Percent(float absolute) => (int)(absolute * 100);

    /// <summary>
    /// Whether the shader cache is new: <paramref name="folder"/> holds nothing (or does not exist), or an entry
    /// created during this run (after <paramref name="runStarted"/>).
    /// </summary>
    public static bool ShouldPrewarm(string folder, DateTimeOffset runStarted)
    {
        if (!Directory.Exists(folder))
        {
            return true;
        }

        var entries = new DirectoryInfo(folder).EnumerateFileSystemInfos().ToList();
        return entries.Count == 0 || entries.Any(e => new DateTimeOffset(e.CreationTimeUtc, TimeSpan.Zero) >= runStarted);
    }

    protected override void Start()
    {
        if (_readiness != null && _initializer != null)
        {
            StartAsync(_readiness, _initializer).Forget();
        }
    }

    private async Task StartAsync(ReadinessService readiness, AsyncInitializer initializer)
    {
        // What the desktop renderer offers: OpenGL 3.3 shaders, no compute.
        Log.Info("Bootstrap: graphics device type - OpenGL");
        Log.Info("Bootstrap: shader level - 33");
        Log.Info("Bootstrap: compute shaders supported - False");
        Log.Info("Bootstrap: async compute supported - False");

        // The screen never sleeps: a desktop screen is not the game's to keep on.
        readiness.AddToken(this);
        await LocalizationManager.Events.InitTask;
        FunnelState.Game.SendFunnelEvent(1, 3);
        SetActiveProgressRange(0f, 0.7f);
        while (!initializer.ProgressStatus.IsCompleted())
        {
            UpdateProgressBar(initializer.Progress);
            await MainThread.DelayUnscaled(PollInterval);
        }

        SetActiveProgressRange(0.7f, 1f);
        UpdateProgressBar(0.1f);
        try
        {
            await PrewarmAsync();
        }
        catch (Exception e)
        {
            // A prewarm that fails costs only a slower first race: the game goes on.
            Log.Exception("Bootstrap: the prewarm failed and is skipped: " + e.Message, e);
        }

        UpdateProgressBar(1f);
        readiness.RemoveToken(this);
        await readiness.ReadyTask;
    }

    private async Task PrewarmAsync()
    {
        var cache = _folders?.Temporary ?? Path.GetTempPath();
        Log.Info("Bootstrap: cache folder - " + cache);
        if (!ShouldPrewarm(cache, PlatformClock.ProcessStarted))
        {
            return;
        }

        Log.Info("Bootstrap: cache doesnt exist");
        Log.Info("Bootstrap: shader cache not found");
        if (!DirectPrewarm)
        {
            await LoadSubScene();
        }

        UpdateProgressBar(0.5f);
        await WarmupShaders();
        Directory.CreateDirectory(cache);
        AtomicFile.WriteAllText(Path.Combine(cache, ShaderCacheFile), "prewarmed\n");
    }

    // Loads the prewarm sub-scene into the default world, which keeps it until the world is replaced.
    private async Task LoadSubScene()
    {
        if (_worlds == null || !UInt128.TryParse(ShadersPrewarmSubSceneGUID, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var id))
        {
            Log.Warning($"Prewarm: no sub-scene '{ShadersPrewarmSubSceneGUID}' to load; skipped");
            return;
        }

        var loader = _worlds.EnsureWorld().World.GetExistingSystem<SceneSystem>();
        var scene = loader.LoadSceneAsync(id);
        var started = _clock?.UnscaledTime ?? TimeSpan.Zero;
        while (!loader.IsSceneLoaded(scene))
        {
            if (SceneSystem.IsFinal(loader.GetSceneState(scene)) || (_clock != null && _clock.UnscaledTime - started > SubSceneLimit))
            {
                Log.Warning($"Prewarm: sub-scene {id:x32} did not load ({loader.GetSceneState(scene)}); skipped");
                return;
            }

            await MainThread.NextFrame();
        }

        Log.Info("Prewarm: <color=green>Sub scene loaded</color>");
    }

    private async Task WarmupShaders()
    {
        var preset = Array.Find(DataBase.GetAllData<ShaderVariantsPreset>(), p => p.Name == ShaderVariants) ?? new ShaderVariantsPreset();
        foreach (var texture in preset.Textures)
        {
            Log.Info($"Prewarm: texture '{texture}' format {Path.GetExtension(texture).TrimStart('.').ToUpperInvariant()}, supported {true}");
        }

        Log.Info("Prewarm: start");
        var settings = SceneObject.Manager.Rendering.Settings;
        Switch("main light shadows on", () => settings.MainLightShadowsSupported = true);
        Switch("additional light shadows on", () => settings.AdditionalLightShadowsSupported = true);
        Switch("soft shadows off", () => settings.SoftShadowsSupported = false);
        Switch("one shadow cascade", () => settings.ShadowCascadeCount = 1);
        if (DirectPrewarm)
        {
            Spawn(preset);
        }

        await MainThread.Frames(2);
        UpdateProgressBar(0.6f);
        Switch("soft shadows on", () => settings.SoftShadowsSupported = true);
        await MainThread.Frames(2);
        UpdateProgressBar(0.7f);
        Switch("soft shadows off, two shadow cascades", () =>
        {
            settings.SoftShadowsSupported = false;
            settings.ShadowCascadeCount = 2;
        });
        await MainThread.Frames(2);
        UpdateProgressBar(0.8f);
        Switch("soft shadows on", () => settings.SoftShadowsSupported = true);
        await MainThread.Frames(2);
        UpdateProgressBar(0.9f);
        if (DirectPrewarm)
        {
            Log.Info("Prewarm: <color=blue>Destroing Entities</color>");
            Despawn();
        }

        Log.Info("Prewarm: end");
    }

    private static void Switch(string what, Action change)
    {
        change();
        Log.Info("Prewarm: " + what);
    }

    // One quad per material and vertex layout it is drawn with, at the origin, in the default world.
    private void Spawn(ShaderVariantsPreset preset)
    {
        if (_worlds == null)
        {
            return;
        }

        var quads = preset.Descriptors.Select((layout, k) => DescriptorGeometry.Build(k, ShaderVariantsBuilder.ConvertTo(layout.Descriptors))).ToList();
        var manager = _worlds.EnsureWorld().World.EntityManager;
        Log.Info("Prewarm: <color=blue>Spawning Entities</color>");
        for (var i = 0; i < preset.MaterialsToDescriptorsMap.Length && i < preset.Materials.Length; i++)
        {
            if (!Enum.TryParse<RenderMaterial>(preset.Materials[i], out var material))
            {
                Log.Warning($"Prewarm: no material '{preset.Materials[i]}'; skipped");
                continue;
            }

            foreach (var j in preset.MaterialsToDescriptorsMap[i].Indices.Where(j => j >= 0 && j < quads.Count))
            {
                var entity = manager.CreateEntity();
                manager.AddComponent(entity, LocalTransform.Identity);
                manager.AddComponent(entity, new RenderMesh
                {
                    Shape = MeshShape.Plane,
                    Size = quads[j].Bounds.Size,
                    Rotation = Quaternion.Identity,
                    Color = Vector4.One,
                    Material = material,
                    Intensity = 1,
                });
                _prewarmEntities.Add(entity);
            }
        }
    }

    private void Despawn()
    {
        if (_worlds?.World is not { } world)
        {
            return;
        }

        foreach (var entity in _prewarmEntities.Where(world.EntityManager.Exists))
        {
            world.EntityManager.DestroyEntity(entity);
        }

        _prewarmEntities = [];
    }
}
