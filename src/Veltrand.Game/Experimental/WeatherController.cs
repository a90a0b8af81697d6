/*
 * Pushes one race mood into the render environment, the sun and the sibling components on the same
 * object. Injection and enabling may come in either order; whichever completes the pair calls
 * Enable, which reads the current race's mood, applies it through SetLightingSettings and
 * subscribes to the all-sub-scenes event. That event starts the probe run when its flag is set,
 * and disabling drops the subscription. A part whose flag is off keeps the values the environment
 * already has, so moods are laid over the present state, not over defaults.
 */
using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Color = Veltrand.Engine.Rendering.Color;

namespace Veltrand.Experimental;

/// <summary>
/// The race scene's lighting: when enabled, applies the current race's mood (sun, fog, ambient light,
/// post-processing profile, skybox, the reflection atlas and object set of its index, the attenuation, rain) and,
/// once all sub-scenes are loaded, can re-render the scene's reflection probes, one per frame. Each flag
/// switches one part of the mood; the atlas, object set and attenuation follow it whatever the flags.
/// </summary>
public sealed class WeatherController : Component
{
    private RacesManager? _races;
    private IGameEventListener? _listener;
    /// <summary>
    /// Held from Enable to OnDisable; non-null means the event is already being listened to, which
    /// keeps a repeated Enable from subscribing twice.
    /// </summary>
    private ISubscription? _subscription;

    /// <summary>The mood in force; set from the current race when enabled.</summary>
    public MoodData? LightingSettingsVariable { get; set; }

    [SerializeField]
    public PostProcessVolume? PostProcessingProfile { get; set; }

    [SerializeField]
    public GlobalPropertyController? RainStrength { get; set; }

    /// <summary>
    /// Covers the sun and also the environment's reflection intensity.
    /// </summary>
    [SerializeField]
    public bool LightSettings { get; set; } = true;

    [SerializeField]
    public bool FogSettings { get; set; } = true;

    [SerializeField]
    public bool AmbientSettings { get; set; } = true;

    [SerializeField]
    public bool SkyboxSettings { get; set; } = true;

    [SerializeField]
    public bool PostProcessingSettings { get; set; } = true;

    /// <summary>
    /// Read when the sub-scene event arrives, so a change made before then still counts.
    /// </summary>
    [SerializeField]
    public bool RenderReflectionProbes { get; set; }

    [SerializeField]
    public bool UseRainObjects { get; set; }

    /// <summary>Name of the pipeline's rain render-objects feature; only its active flag is used.</summary>
    [SerializeField]
    public string RainRenderFeature { get; set; } = "rain";

    [SerializeField]
    public List<ReflectionProbe> ReflectionProbes { get; set; } = [];

    [SerializeField]
    public List<SceneObject> RainObjects { get; set; } = [];

    /// <summary>The sun light; null: the scene's first live light.</summary>
    [SerializeField]
    public DirectionalLight? Sun { get; set; }

    /// <summary>Probes re-rendered since the last sub-scene load.</summary>
    public int ProbesRendered { get; private set; }

    /// <summary>
    /// When OnEnable ran before injection it found nothing to work with, so the work is done here;
    /// on an inactive component it is left to OnEnable.
    /// </summary>
    [Inject]
    public void Inject(RacesManager races, IGameEventListener listener)
    {
        _races = races;
        _listener = listener;
        if (IsActiveAndEnabled)
        {
            Enable();
        }
    }

    /// <summary>Applies <see cref="LightingSettingsVariable"/>; nothing without a mood.</summary>
    public void SetLightingSettings()
    {
        if (LightingSettingsVariable is not { } mood)
        {
            return;
        }

        var obj = SceneObject;
        // SetAtlas just stores the index; ReflectionController takes it up when the basic
        // sub-scenes are loaded, so the mood must be applied before that event to affect that
        // load.
        obj.GetComponent<ReflectionController>()?.SetAtlas(mood.ReflectionAtlasIndex);
        obj.GetComponent<WeatherObjects>()?.EnableObjects(mood.ReflectionAtlasIndex);
        var a = mood.Attenuation;
        obj.GetComponent<AttenuationController>()?.SetAttenuation(a.X, a.Y, a.Z, a.W);
        var rendering = obj.Manager.Rendering;
        var environment = rendering.Environment;
        if (LightSettings)
        {
            // The sun is the assigned light, else the environment's present one, else the first
            // listed. The choice is written back to the environment below, so a later call without
            // an assigned light finds the same one.
            if ((Sun ?? environment.Sun ?? (rendering.Lights.Count > 0 ? rendering.Lights[0] : null)) is { } sun)
            {
                var r = mood.LightSettings.Rotation;
                // The mood holds degrees as (pitch, yaw, roll), while the factory takes yaw first
                // and radians: (50, 30, 0) becomes yaw 0.524, pitch 0.873, roll 0.
                sun.SceneObject.Rotation = Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(r.Y), float.DegreesToRadians(r.X), float.DegreesToRadians(r.Z));
                sun.Intensity = mood.LightSettings.Intensity;
                sun.Color = ToColor(mood.LightSettings.Color);
                sun.ShadowStrength = mood.ShadowSettings.ShadowStrength;
                // Converted by number, so the members of both enums must keep equal values; the
                // fog and ambient modes below depend on the same rule.
                sun.Shadows = (LightShadows)(int)mood.ShadowSettings.Type;
                environment.Sun = sun;
            }

            environment.ReflectionIntensity = mood.ReflecrionsIntensity;
        }

        if (FogSettings)
        {
            var fog = mood.LightSettings.Fog;
            environment.Fog = fog.UseFog;
            environment.FogColor = ToColor(fog.Color);
            environment.FogStartDistance = fog.Start;
            environment.FogEndDistance = fog.End;
            environment.FogMode = (EnvironmentFogMode)(int)mood.LightSettings.FogMode;
        }

        if (AmbientSettings)
        {
            var ambient = mood.AmbientSettings;
            environment.AmbientMode = (EnvironmentAmbientMode)(int)ambient.Mode;
            environment.AmbientIntensity = ambient.SkyboxIntensity;
            environment.AmbientSkyColor = ToColor(ambient.SkyColor);
            environment.AmbientEquatorColor = ToColor(ambient.EquatorColor);
            environment.AmbientGroundColor = ToColor(ambient.GroundColor);
            environment.AmbientLight = ToColor(ambient.AmbientColor);
        }

        // If no profile is found for the mood, the volume keeps the one it has.
        if (PostProcessingProfile is { } volume && PostProcessingSettings && rendering.Assets.Profile(mood.LightSettings.PostProcessingProfile ?? string.Empty) is { } profile)
        {
            volume.Profile = profile;
        }

        // Skybox and reflection cube change together: when the sky is not found, both stay as they
        // were.
        if (SkyboxSettings && rendering.Assets.Sky(mood.LightSettings.SkyboxMat ?? string.Empty) is { } sky)
        {
            environment.Skybox = sky;
            environment.CustomReflection = rendering.Assets.Cube(mood.SkyboxReflectionCube);
        }

        if (UseRainObjects)
        {
            RainStrength?.SetStrength(mood.Rain ? 1f : 0f);
            EnableRainObjects(mood.Rain);
            // An active RenderFeaturesController naming the same feature sets this flag to its own
            // State every frame and so overrides the mood.
            if (rendering.Settings.FeatureNamed(RainRenderFeature) is { } feature)
            {
                feature.IsActive = mood.Rain;
            }
        }
    }

    /// <summary>Shows or hides every rain object that is present.</summary>
    public void EnableRainObjects(bool state)
    {
        foreach (var obj in RainObjects)
        {
            if (obj is { IsDestroyed: false })
            {
                obj.SetActive(state);
            }
        }
    }

    protected override void OnEnable()
    {
        if (_races is not null || _listener is not null)
        {
            Enable();
        }
    }

    protected override void OnDisable()
    {
        // Clearing the field matters as much as disposing: Enable subscribes only into a null
        // field, so a disposed leftover would leave a re-enabled component deaf to the event.
        _subscription?.Dispose();
        _subscription = null;
    }

    private void Enable()
    {
        // Replaces any mood assigned earlier. Without a current race the mood is null and nothing
        // is applied, but the subscription is still made.
        LightingSettingsVariable = _races?.CurrentRace?.Mood.Asset;
        SetLightingSettings();
        _subscription ??= _listener?.Subscribe<RaceAllSubScenesLoadedGameEvent>(_ => OnAllSubScenesLoaded());
    }

    private void OnAllSubScenesLoaded()
    {
        if (RenderReflectionProbes)
        {
            // Not awaited: the first live probe renders inside the event call, the rest on later
            // frames.
            RenderProbes().Forget();
        }
    }

    // One probe per frame, in list order.
    private async Task RenderProbes()
    {
        ProbesRendered = 0;
        // The enumeration spans frames, so the list must not gain or lose entries during a run, or
        // the next step throws.
        foreach (var probe in ReflectionProbes)
        {
            // Checked after each wait, so a probe destroyed meanwhile is skipped. Skipping costs
            // no frame: live, destroyed, live renders on two consecutive frames and counts 2.
            if (probe is null || probe.IsDestroyed)
            {
                continue;
            }

            probe.RenderProbe();
            ProbesRendered++;
            await MainThread.NextFrame();
        }
    }

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
