/*
 * Checks how a mood, held in MoodData, reaches the scene through
 * WeatherController.SetLightingSettings: the sun, fog and ambient light, the reflection atlas
 * index, the global attenuation and the rain. The fixture builds a sun and one lighting object
 * that carries the reflection, attenuation and weather controllers, and tests read the outcome
 * back from these components, the rendering environment and the shader globals. Two further tests
 * cover WeatherObjects, which shows object sets by index, and RoadMaskGlobalPropertys, which
 * publishes a mask's placement. Values written by a component's own update need a frame from the
 * rig before they are read.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Experimental;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.Game.Tests.Experimental.Quality;
using Veltrand.GamePlay.Data.So;
using Color = Veltrand.Engine.Rendering.Color;

namespace Veltrand.Game.Tests.Experimental;

public sealed class WeatherControllerTests : IDisposable
{
    private readonly QualityRig _rig = new();
    private readonly SceneObject _lighting;
    private readonly WeatherController _weather;
    private readonly DirectionalLight _sun;
    /// <summary>
    /// Starts inactive and is added to the first renderer's features, so a true IsActive later on
    /// can only come from the weather controller.
    /// </summary>
    private readonly RenderObjectsFeature _rain = new() { Name = "rain", IsActive = false };

    public WeatherControllerTests()
    {
        _sun = _rig.Scene.CreateObject("Sun").AddComponent<DirectionalLight>();
        _lighting = _rig.Scene.CreateObject("Lighting");
        _lighting.AddComponent<ReflectionController>();
        _lighting.AddComponent<AttenuationController>();
        _weather = _lighting.AddComponent<WeatherController>();
        _rig.Pipeline.RendererDataList[0].Features.Add(_rain);
    }

    private SceneEnvironment Environment => _rig.Host.Scenes.Rendering.Environment;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The first row has all flags on and the other three turn off one flag each, so a part that
    /// reacts to the wrong flag fails in its own row.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Each_flag_switches_its_part_of_the_mood_and_the_atlas_and_attenuation_follow_always(bool light, bool fog, bool ambient)
    {
        _weather.LightSettings = light;
        _weather.FogSettings = fog;
        _weather.AmbientSettings = ambient;
        _weather.LightingSettingsVariable = Rainy();

        _weather.SetLightingSettings();

        // The values for a flag that is off (intensity 1, no shadows, fog end 300, ambient mode
        // Light) are not set by the test; they are what the scene holds before a mood is applied.
        // The values for a flag that is on come from Rainy().
        Assert.Equal(light ? 0.4f : 1f, _sun.Intensity);
        Assert.Equal(light ? LightShadows.Hard : LightShadows.None, _sun.Shadows);
        Assert.Equal(fog, Environment.Fog);
        Assert.Equal(fog ? 250f : 300f, Environment.FogEndDistance);
        Assert.Equal(ambient ? EnvironmentAmbientMode.Gradient : EnvironmentAmbientMode.Light, Environment.AmbientMode);
        // No flag appears in these two expectations: index 2 and the attenuation vector must
        // arrive in all four rows.
        Assert.Equal(2, _lighting.GetComponent<ReflectionController>()!.SavedAtlasIndex);
        Assert.Equal(new Vector4(1, 2, 3, 4), _rig.Host.Scenes.Rendering.Globals.GetVector("_GlobalAttenuation"));
    }

    /// <summary>
    /// The mood asks for rain in both rows, so UseRainObjects alone decides whether the drops, the
    /// strength and the renderer feature come on.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, false)]
    [InlineData(true, true, 1f, true)]
    public void Rain_switches_its_objects_strength_and_feature_only_with_rain_objects_on(bool useRainObjects, bool shown, float strength, bool feature)
    {
        var drops = _rig.Scene.CreateObject("drops");
        // Hidden first, because a new object is active and the test could not otherwise tell that
        // the controller showed it.
        drops.SetActive(false);
        var strengthControl = _lighting.AddComponent<GlobalPropertyController>();
        _weather.UseRainObjects = useRainObjects;
        _weather.RainObjects = [drops];
        _weather.RainStrength = strengthControl;
        _weather.LightingSettingsVariable = Rainy();

        _weather.SetLightingSettings();
        _rig.Frames(1);

        Assert.Equal(shown, drops.ActiveSelf);
        Assert.Equal(strength, _rig.Host.Scenes.Rendering.Globals.GetFloat("_RainStrength"));
        Assert.Equal(feature, _rain.IsActive);
    }

    /// <summary>
    /// LightingSettingsVariable stays unset here. The call must leave the sun at intensity 1 and
    /// the saved atlas index at -1, its value before a mood is applied.
    /// </summary>
    [Fact]
    public void No_mood_applies_nothing()
    {
        _weather.SetLightingSettings();
        Assert.Equal(1f, _sun.Intensity);
        Assert.Equal(-1, _lighting.GetComponent<ReflectionController>()!.SavedAtlasIndex);
    }

    /// <summary>
    /// With three sets, index 1 shows the middle one and hides the others. Index 3, equal to the
    /// count, and -1 match no set but still hide all three. Index 4 is beyond the count and leaves
    /// the sets as they were.
    /// </summary>
    [Theory]
    [InlineData(1, "off on off")]
    [InlineData(3, "off off off")]
    [InlineData(-1, "off off off")]
    [InlineData(4, "on on on")]
    public void An_object_set_is_shown_by_its_atlas_index_and_an_index_past_the_sets_changes_nothing(int index, string expected)
    {
        var objects = _lighting.AddComponent<WeatherObjects>();
        var sets = new List<SceneObject>();
        // The new objects are active, so "on on on" for index 4 means untouched, while an "off"
        // proves that EnableObjects ran over that set.
        for (var i = 0; i < 3; i++)
        {
            var obj = _rig.Scene.CreateObject("set " + i);
            sets.Add(obj);
            objects.ListOfWeatherObjects.Add(new ListOfWeatherObjects { WeatherObjects = [obj] });
        }

        objects.EnableObjects(index);

        Assert.Equal(expected, string.Join(' ', sets.Select(s => s.ActiveSelf ? "on" : "off")));
    }

    [Fact]
    public void The_road_mask_turns_yaw_into_negative_radians_and_stays_put_without_dynamic_updates()
    {
        var mask = _rig.Scene.CreateObject("mask");
        mask.Position = new Vector3(10, 0, 20);
        mask.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        mask.AddComponent<BoxCollider>().Size = new Vector3(8, 1, 30);
        mask.AddComponent<RoadMaskGlobalPropertys>();
        _rig.Frames(1);
        var globals = _rig.Host.Scenes.Rendering.Globals;

        // A yaw of a quarter turn, pi / 2, is published with its sign reversed. Position and
        // collider size are reduced to the ground plane: X goes to the vector's x and Z to its y,
        // so (10, 0, 20) becomes (10, 20, 0, 0).
        Assert.Equal(-1.5707964f, globals.GetFloat("Mask1Rot"), 6);
        Assert.Equal(new Vector4(10, 20, 0, 0), globals.GetVector("Mask1Pos"));
        Assert.Equal(new Vector4(8, 30, 0, 0), globals.GetVector("Mask1Scale"));
        Assert.Equal(6f, globals.GetFloat("Mask1Smoothstep"));

        // Dynamic updates are not switched on in this test, so the move to (50, 50) must not reach
        // the global even after another frame.
        mask.Position = new Vector3(50, 0, 50);
        _rig.Frames(1);
        Assert.Equal(new Vector4(10, 20, 0, 0), globals.GetVector("Mask1Pos"));
    }

    /// <summary>
    /// Builds a new mood on every call, so a test cannot alter another's data. Its numbers differ
    /// from the scene's starting values (0.4 against 1 for the sun, 250 against 300 for the fog
    /// end), which lets the assertions tell applied from untouched.
    /// </summary>
    private static MoodData Rainy() => new()
    {
        Rain = true,
        ReflectionAtlasIndex = 2,
        Attenuation = new Vector4(1, 2, 3, 4),
        ShadowSettings = new LightShadowType(ShadowType.Hard, 0.5f),
        LightSettings = new LightSettings
        {
            Rotation = new Vector3(40, 10, 0),
            Intensity = 0.4f,
            Color = new Vector4(0.8f, 0.8f, 0.9f, 1),
            Fog = new FogSettings { UseFog = true, Color = new Vector4(0.5f, 0.5f, 0.5f, 1), Start = 20, End = 250 },
            FogMode = FogMode.Linear,
        },
        AmbientSettings = new AmbientSettings { Mode = AmbientMode.Gradient, SkyColor = new Vector4(0.4f, 0.4f, 0.5f, 1), SkyboxIntensity = 1 },
    };
}
