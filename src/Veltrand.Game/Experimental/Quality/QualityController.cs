using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.Experimental.Quality;

/// <summary>
/// Owns the graphics quality presets and applies one to the engine's quality level, the render pipeline, every
/// registered camera, the post-processing profiles, the planar mirrors and the realtime reflections, and sets a
/// few shader globals. The chosen index lives in the device preference "QualityPresetIndex". One per run: made
/// once (the composition root binds it), started by <see cref="Initialize"/>, and kept across scene loads since
/// it is no scene's. Main thread only.
/// </summary>
public sealed partial class QualityController : IQualityController, IPlanarMirrorListener, IInitializable, IDisposable
{
    public const string PresetIndexKey = "QualityPresetIndex";

    /// <summary>The preset used around loads and when none is stored.</summary>
    public const int MediumPreset = 2;

    private static readonly TimeSpan DefaultPresetDelay = Durations.FromSeconds(0.8);

    private readonly RenderRegistry _rendering;
    private readonly IDevicePreferences _preferences;
    private readonly List<Camera> _cameras = new(2);
    private readonly List<PlanarMirror> _mirrors = new(2);
    private readonly List<RealtimeReflection> _reflections = new(2);
    private QualityPreset? _preset;
    private bool _started;
    private bool _warnedUndrawn;

    public QualityController(SceneManager scenes, IDevicePreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        _rendering = scenes.Rendering;
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
    }

    /// <summary>The controller of this run (the first one started on this thread), or null.</summary>
    public static QualityController? Instance => QualityControllerSlot.Controller;

    /// <summary>The presets in index order; when empty at start, those of <see cref="QualityPresets"/>.</summary>
    public List<QualityPreset> Presets { get; } = [];

    /// <summary>The profiles whose bloom and ambient occlusion follow the presets; when empty at start, those <see cref="QualityPresets"/> names.</summary>
    public List<PostProcessProfile> Profiles { get; } = [];

    public int CurrentIndex { get; private set; }

    /// <summary>The preset in force; null until the first apply.</summary>
    public QualityPreset? Preset => _preset;

    /// <summary>The engine's quality levels that the presets switch.</summary>
    public QualityLevels EngineLevels => _rendering.Quality;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<PlanarMirror> Mirrors => _mirrors;

    public IReadOnlyList<RealtimeReflection> Reflections => _reflections;

    /// <summary>
    /// Becomes the instance and applies the stored preset; a stored 0 gets the medium preset first and its own
    /// 0.8 s later, so the cheapest preset is never the first applied. A second controller changes nothing.
    /// </summary>
    public void Initialize()
    {
        if (Instance is { } existing && existing != this)
        {
            Log.Warning("QualityController: a controller exists already; this one does nothing");
            return;
        }

        if (_started)
        {
            return;
        }

        _started = true;
        QualityControllerSlot.Controller = this;
        IQualityController.Instance = this;
        _rendering.MirrorListener = this;
        LoadContent();
        var stored = StoredIndex();
        Log.Warning("QualityController Awake: Set Medium preset");
        if (stored != 0)
        {
            Apply(stored, true);
            return;
        }

        Apply(MediumPreset, false);
        LoadDefaultLater().Forget();
    }

    public void Dispose()
    {
        if (Instance == this)
        {
            QualityControllerSlot.Controller = null;
            IQualityController.Instance = null;
        }

        if (_rendering.MirrorListener == this)
        {
            _rendering.MirrorListener = null;
        }
    }

    public void Apply(int quality) => Apply(quality, true);

    public void LoadDefaultPreset()
    {
        var stored = StoredIndex();
        if (stored != CurrentIndex)
        {
            Apply(stored, false);
        }
    }

    public void LoadMeduimPreset()
    {
        if (StoredIndex() != MediumPreset)
        {
            Apply(MediumPreset, false);
        }
    }

    /// <summary>
    /// Applies preset <paramref name="presetIndex"/>, storing the index when <paramref name="savePresetIndex"/>.
    /// An index outside the list is refused with a warning and the preset in force stays.
    /// </summary>
    public void Apply(int presetIndex, bool savePresetIndex)
    {
        if ((uint)presetIndex >= (uint)Presets.Count)
        {
            Log.Warning($"QualityController: no preset {presetIndex} among {Presets.Count}; preset {CurrentIndex} stays");
            return;
        }

        CurrentIndex = presetIndex;
        if (savePresetIndex)
        {
            _preferences.SetInt(PresetIndexKey, presetIndex);
        }

        var preset = Presets[presetIndex];
        _preset = preset;
        Log.Info("Apply quality preset: " + presetIndex);
        WarnUndrawnOnce();
        _rendering.Quality.SetQualityLevel(preset.QualityIndex, applyExpensiveChanges: true);
        RenderScale = preset.RenderScale;
        MSAA = preset.MSAA;
        foreach (var camera in _cameras)
        {
            SetAntialiasing(camera, preset);
        }

        MainLightCastShadows = preset.MainLightCastShadows;
        if (preset.MainLightCastShadows)
        {
            MainLightShadowResolution = preset.MainLightShadowResolution;
        }

        AdditionalLightCastShadows = preset.AdditionalLightCastShadows;
        if (preset.AdditionalLightCastShadows)
        {
            AdditionalLightShadowResolution = preset.AdditionalLightShadowResolution;
        }

        if (preset.MainLightCastShadows || preset.AdditionalLightCastShadows)
        {
            ApplyShadows(preset);
        }

        Bloom_Enabled = preset.Bloom_Enabled;
        Bloom_Quality = preset.Bloom_Quality;
        AO_Enabled = preset.AO_Enabled;
        AO_Quality = preset.AO_Quality;
        AO_Resolution = preset.AO_Resolution;
        foreach (var mirror in _mirrors)
        {
            SetMirror(mirror, preset);
        }

        foreach (var reflection in _reflections)
        {
            SetReflection(reflection, preset);
        }

        var globals = _rendering.Globals;
        foreach (var value in preset.ShaderGlobalFloatValues)
        {
            if (!string.IsNullOrEmpty(value.Name))
            {
                globals.SetFloat(value.Name, value.Value);
            }
        }

        globals.SetFloat("_RenderScale", _rendering.Settings.RenderScale);
    }

    /// <summary>A camera whose anti-aliasing follows the presets; set at once when a preset is in force.</summary>
    public void RegisterCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (_preset is { } preset)
        {
            Log.Warning($"Quality: AntialiasingMode: {preset.AntialiasingMode}");
            SetAntialiasing(camera, preset);
        }

        _cameras.Add(camera);
    }

    public void UnregisterCamera(Camera camera) => _cameras.Remove(camera);

    public void RegisterMirror(PlanarMirror mirror)
    {
        ArgumentNullException.ThrowIfNull(mirror);
        if (_preset is { } preset)
        {
            SetMirror(mirror, preset);
        }

        _mirrors.Add(mirror);
    }

    public void UnregisterMirror(PlanarMirror mirror) => _mirrors.Remove(mirror);

    public void RegisterReflection(RealtimeReflection reflection)
    {
        ArgumentNullException.ThrowIfNull(reflection);
        if (_preset is { } preset)
        {
            SetReflection(reflection, preset);
        }

        _reflections.Add(reflection);
    }

    public void UnregisterReflection(RealtimeReflection reflection) => _reflections.Remove(reflection);

    void IPlanarMirrorListener.MirrorEnabled(PlanarMirror mirror) => RegisterMirror(mirror);

    void IPlanarMirrorListener.MirrorDisabled(PlanarMirror mirror) => UnregisterMirror(mirror);

    private static void SetAntialiasing(Camera camera, QualityPreset preset)
    {
        camera.AntialiasingMode = preset.AntialiasingMode;
        if (preset.AntialiasingMode == AntialiasingMode.SubpixelMorphological)
        {
            camera.AntialiasingQuality = preset.AntialiasingQuality;
        }
        else if (preset.AntialiasingMode == AntialiasingMode.Temporal)
        {
            var taa = camera.TaaSettings;
            taa.Quality = preset.TAAQuality;
            taa.ContrastAdaptiveSharpening = preset.TAASharpening;
            camera.TaaSettings = taa;
        }
    }

    private static void SetMirror(PlanarMirror mirror, QualityPreset preset)
    {
        mirror.TextureSize = new System.Numerics.Vector2(preset.TextureSize, preset.TextureSize);
        mirror.UseScreenScaleFactor = preset.UseScreenScaleFactor;
        mirror.ScreenScaleFactor = preset.ScreenScaleFactor;
    }

    private static void SetReflection(RealtimeReflection reflection, QualityPreset preset)
    {
        reflection.Enabled = preset.RC_Enabled;
        reflection.CubemapSize = (int)preset.RC_TextureSize;
    }

    private void ApplyShadows(QualityPreset preset)
    {
        SoftShadowsEnabled = preset.SoftShadowsEnabled;
        if (preset.SoftShadowsEnabled)
        {
            SoftShadowQuality = preset.SoftShadowQuality;
        }

        ShadowDistance = preset.ShadowDistance;
        ShadowCascadeCount = preset.ShadowCascadeCount;
        switch (preset.ShadowCascadeCount)
        {
            case 4:
                Cascade4Split = preset.Cascade4Split;
                break;
            case 3:
                Cascade3Split = preset.Cascade3Split;
                break;
            case 2:
                Cascade2Split = preset.Cascade2Split;
                break;
        }

        ShadowCascadeBorder = preset.ShadowCascadeBorder;
        ShadowDepthBias = preset.ShadowDepthBias;
        ShadowNormalBias = preset.ShadowNormalBias;
    }

    // A stored index outside the list counts as none stored.
    private int StoredIndex()
    {
        var stored = _preferences.GetInt(PresetIndexKey, MediumPreset);
        if ((uint)stored >= (uint)Math.Max(Presets.Count, MediumPreset + 1))
        {
            Log.Warning($"QualityController: stored preset {stored} is not among {Presets.Count}; the medium preset is used");
            return MediumPreset;
        }

        return stored;
    }

    private async Task LoadDefaultLater()
    {
        await MainThread.DelayUnscaled(DefaultPresetDelay);
        if (Instance != this)
        {
            return;
        }

        Log.Warning("QualityController Awake: LoadDefaultCorutine: Set chosen preset");
        LoadDefaultPreset();
    }

    private void LoadContent()
    {
        if (Presets.Count == 0 && (QualityPresets.Instance ?? DataBase.GetAllData<QualityPresets>().FirstOrDefault()) is { } content)
        {
            foreach (var id in content.Presets)
            {
                if (DataBase.GetData(id) is { } preset)
                {
                    Presets.Add(preset);
                }
                else
                {
                    Log.Error($"QualityController: quality preset {id} is not in the content");
                }
            }

            if (Profiles.Count == 0)
            {
                foreach (var name in content.Profiles)
                {
                    if (_rendering.Assets.Profile(name) is { } profile)
                    {
                        Profiles.Add(profile);
                    }
                }
            }
        }

        if (Presets.Count <= 4)
        {
            Log.Error($"QualityController: {Presets.Count} presets; the automatic choice needs indices 0, 2 and 4");
        }
    }

    // What the presets may ask for that the desktop renderer keeps but does not draw yet: said once.
    private void WarnUndrawnOnce()
    {
        if (_warnedUndrawn)
        {
            return;
        }

        _warnedUndrawn = true;
        if (Presets.Any(p => p.MSAA != MsaaQuality.Disabled))
        {
            Log.Warning("Quality: MSAA is kept but not drawn: the window's multisampling is chosen when it opens");
        }

        if (Presets.Any(p => p.AntialiasingMode == AntialiasingMode.SubpixelMorphological))
        {
            Log.Warning("Quality: SMAA quality is kept but not drawn: FXAA stands in");
        }

        if (Presets.Any(p => p.AntialiasingMode == AntialiasingMode.Temporal))
        {
            Log.Warning("Quality: TAA quality and sharpening are kept but not drawn: FXAA stands in");
        }

        if (Presets.Any(p => p.ShadowCascadeCount > 1))
        {
            Log.Warning("Quality: shadow cascades beyond one are kept but not drawn");
        }

        if (Presets.Any(p => p.AdditionalLightCastShadows))
        {
            Log.Warning("Quality: additional-light shadows are kept but not drawn");
        }

        if (Presets.Any(p => p.AO_Enabled))
        {
            Log.Warning("Quality: ambient occlusion is kept but not drawn");
        }
    }
}
