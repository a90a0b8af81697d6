/*
 * Pins how a QualityController turns a stored preset index into render settings, shader globals,
 * camera antialiasing, mirrors and reflections. A test usually builds a QualityRig with a stored
 * index and an edit to its presets, calls Initialize, then perhaps Apply or a load method, and
 * reads the controller, the pipeline or the preference. The index in force and the stored one are
 * asserted separately because they can differ. Preset edits have to come before Initialize, which
 * already applies a preset; the last test needs no rig and works on bare RenderSettings.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Experimental;
using Veltrand.Experimental.Quality;

namespace Veltrand.Game.Tests.Experimental.Quality;

public sealed class QualityControllerTests
{
    /// <summary>
    /// Index 2 is the fallback and is also written back: with 9 stored, preset 2 comes into force,
    /// the preference becomes 2 and the render scale 0.5 + 2 / 10 = 0.7. The rig's indexes run from
    /// 0 to 4, so -1 and 9 miss the list on either side.
    /// </summary>
    [Theory]
    [InlineData(null, 2, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(9, 2, 2)]
    [InlineData(-1, 2, 2)]
    public void At_start_the_stored_preset_is_applied_and_one_outside_the_list_counts_as_none(int? stored, int applied, int storedAfter)
    {
        using var rig = new QualityRig(stored);
        rig.Controller.Initialize();

        Assert.Equal(applied, rig.Controller.CurrentIndex);
        Assert.Equal(storedAfter, rig.Stored);
        Assert.Equal(0.5f + (applied / 10f), rig.Pipeline.RenderScale, 4);
    }

    [Fact]
    public void A_stored_cheapest_preset_follows_the_medium_one_after_a_moment_and_stays_stored()
    {
        using var rig = new QualityRig(0);
        rig.Controller.Initialize();
        Assert.Equal(2, rig.Controller.CurrentIndex);

        // 30 frames are 0.5 s, too early for the switch; the next 30 bring the total to 1 s, by
        // when it must have happened. The exact delay between the two is left open.
        rig.Frames(30);
        Assert.Equal(2, rig.Controller.CurrentIndex);
        rig.Frames(30);

        Assert.Equal(0, rig.Controller.CurrentIndex);
        Assert.Equal(0, rig.Stored);
    }

    /// <summary>
    /// The third row shows the comparison: 4 is in force but 2 is stored, so loading the medium
    /// preset finds nothing to do and 4 stays. With 3 stored the same call does switch to 2. The
    /// default load goes back to the stored index, as from 1 to 3 in the second row.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "LoadDefaultPreset", 2)]
    [InlineData(3, 1, "LoadDefaultPreset", 3)]
    [InlineData(2, 4, "LoadMeduimPreset", 4)]
    [InlineData(3, 4, "LoadMeduimPreset", 2)]
    public void Loads_compare_the_stored_index(int stored, int inForce, string call, int after)
    {
        using var rig = new QualityRig(stored);
        rig.Controller.Initialize();
        // Passing false brings a preset into force without storing it, which is how the stored
        // index and the one in force come apart here.
        rig.Controller.Apply(inForce, false);

        if (call == "LoadDefaultPreset")
        {
            rig.Controller.LoadDefaultPreset();
        }
        else
        {
            rig.Controller.LoadMeduimPreset();
        }

        Assert.Equal(after, rig.Controller.CurrentIndex);
        Assert.Equal(stored, rig.Stored);
    }

    [Fact]
    public void A_preset_index_outside_the_list_is_refused_and_the_preset_in_force_stays()
    {
        using var rig = new QualityRig(3);
        rig.Controller.Initialize();

        // The five presets end at index 4, so 5 is the first one past the list.
        rig.Controller.Apply(5);

        Assert.Equal(3, rig.Controller.CurrentIndex);
        Assert.Equal(3, rig.Stored);
    }

    [Fact]
    public void A_preset_whose_lights_cast_no_shadows_leaves_every_shadow_setting_as_it_was()
    {
        // Values grow with the index so that a leak would show: preset 1 has distance 20, split
        // 0.2 and bias 1, preset 4 has 50, 0.5 and 4.
        using var rig = new QualityRig(1, (i, p) =>
        {
            p.MainLightCastShadows = i != 4;
            p.ShadowDistance = 10 * (i + 1);
            p.SoftShadowsEnabled = true;
            p.SoftShadowQuality = SoftShadowQuality.High;
            p.ShadowCascadeCount = 2;
            p.Cascade2Split = 0.1f * (i + 1);
            p.ShadowDepthBias = i;
        });
        rig.Controller.Initialize();

        rig.Controller.Apply(4);

        // Only the switch for main light shadows follows preset 4; the numbers below are still
        // those preset 1 wrote.
        Assert.False(rig.Pipeline.MainLightShadowsSupported);
        Assert.Equal(20f, rig.Pipeline.ShadowDistance);
        Assert.Equal(0.2f, rig.Pipeline.Cascade2Split, 4);
        Assert.Equal(1f, rig.Pipeline.ShadowDepthBias);
        Assert.True(rig.Pipeline.SoftShadowsSupported);
    }

    [Fact]
    public void A_preset_with_three_cascades_writes_only_their_splits()
    {
        using var rig = new QualityRig(1, (i, p) =>
        {
            p.MainLightCastShadows = true;
            p.ShadowCascadeCount = 3;
            p.Cascade2Split = 0.9f;
            p.Cascade3Split = new Vector2(0.2f, 0.5f);
            p.Cascade4Split = new Vector3(0.3f, 0.6f, 0.9f);
        });
        // Taken before Initialize, since that call already applies the preset. The presets' 0.9
        // and (0.3, 0.6, 0.9) would show up here if the splits for two or four cascades were
        // written too.
        var untouched = (rig.Pipeline.Cascade2Split, rig.Pipeline.Cascade4Split);
        rig.Controller.Initialize();

        Assert.Equal(3, rig.Pipeline.ShadowCascadeCount);
        Assert.Equal(new Vector2(0.2f, 0.5f), rig.Pipeline.Cascade3Split);
        Assert.Equal(untouched, (rig.Pipeline.Cascade2Split, rig.Pipeline.Cascade4Split));
    }

    [Fact]
    public void A_camera_registered_after_a_temporal_preset_gets_its_quality_and_sharpening()
    {
        using var rig = new QualityRig(4, (i, p) =>
        {
            p.AntialiasingMode = AntialiasingMode.Temporal;
            p.TAAQuality = TemporalAAQuality.Low;
            p.TAASharpening = 0.7f;
        });
        rig.Controller.Initialize();

        var obj = rig.Scene.CreateObject("camera");
        var camera = obj.AddComponent<Camera>();
        // Adding AAQuality next to the camera is what registers it with the controller, which then
        // hands over the preset already in force without another Apply. Deactivating the object
        // takes the camera off the list again.
        obj.AddComponent<AAQuality>();

        Assert.Equal(AntialiasingMode.Temporal, camera.AntialiasingMode);
        Assert.Equal(new TemporalAASettings(TemporalAAQuality.Low, 0.7f), camera.TaaSettings);
        Assert.Same(camera, Assert.Single(rig.Controller.Cameras));
        obj.SetActive(false);
        Assert.Empty(rig.Controller.Cameras);
    }

    [Fact]
    public void Mirrors_and_reflections_registered_before_any_preset_are_only_recorded_until_the_first_apply()
    {
        using var rig = new QualityRig(3, (i, p) =>
        {
            p.TextureSize = 64 * (i + 1);
            p.UseScreenScaleFactor = i == 3;
            p.ScreenScaleFactor = 0.25f;
            p.RC_Enabled = false;
            p.RC_TextureSize = 48.9f;
        });
        // The mirror reaches the controller through this listener, so it has to be set before the
        // mirror is created; the reflection is registered by a direct call instead.
        rig.Host.Scenes.Rendering.MirrorListener = rig.Controller;
        var mirror = rig.Scene.CreateObject("road").AddComponent<PlanarMirror>();
        rig.Controller.RegisterReflection(rig.Scene.CreateObject("rear").AddComponent<RealtimeReflection>());
        var reflection = rig.Controller.Reflections[0];

        Assert.Equal(new Vector2(512, 512), mirror.TextureSize);
        Assert.True(reflection.Enabled);

        rig.Controller.Initialize();

        // Preset 3 gives 64 * 4 = 256 for the mirror, in place of the 512 it had until the first
        // apply.
        Assert.Equal(new Vector2(256, 256), mirror.TextureSize);
        Assert.True(mirror.UseScreenScaleFactor);
        Assert.Equal(0.25f, mirror.ScreenScaleFactor);
        Assert.False(reflection.Enabled);
        // The preset's 48.9 is cut to a whole size, not rounded to 49.
        Assert.Equal(48, reflection.CubemapSize);
    }

    [Fact]
    public void Bloom_and_occlusion_follow_the_preset_in_every_profile_that_has_them_and_globals_are_set()
    {
        using var rig = new QualityRig(3, (i, p) =>
        {
            p.Bloom_Enabled = i == 3;
            p.Bloom_Quality = BloomQuality.High;
            p.AO_Enabled = true;
            p.AO_Resolution = AmbientOcclusionResolution.Full;
            p.ShaderGlobalFloatValues = [new ShaderGlobalFloatValue { Name = "_Detail", Value = i }];
        });
        var both = new PostProcessProfile { Bloom = new BloomEffect { Active = false }, AmbientOcclusion = new AmbientOcclusionEffect() };
        var plain = new PostProcessProfile();
        rig.Controller.Profiles.AddRange([both, plain]);

        rig.Controller.Initialize();

        Assert.True(both.Bloom!.Active);
        Assert.Equal(BloomQuality.High, both.Bloom.Quality);
        Assert.Equal(AmbientOcclusionResolution.Full, both.AmbientOcclusion!.Resolution);
        // A profile lacking an effect is left without it; applying a preset does not create one.
        Assert.Null(plain.Bloom);
        var globals = rig.Host.Scenes.Rendering.Globals;
        Assert.Equal(3f, globals.GetFloat("_Detail"));
        // The render scale of preset 3, 0.5 + 3 / 10, is published as a shader global beside the
        // preset's own values.
        Assert.Equal(0.8f, globals.GetFloat("_RenderScale"), 4);
        Assert.Equal(3, rig.Host.Scenes.Rendering.Quality.Current);
    }

    [Fact]
    public void A_second_controller_changes_nothing()
    {
        using var rig = new QualityRig(3);
        rig.Controller.Initialize();
        // Shares the first controller's scenes and preferences and gets the same presets, so being
        // second is the only thing that sets it apart.
        using var second = new QualityController(rig.Host.Scenes, rig.Preferences);
        second.Presets.AddRange(rig.Controller.Presets);

        second.Initialize();

        Assert.Same(rig.Controller, QualityController.Instance);
        Assert.Same(rig.Controller, IQualityController.Instance);
        Assert.Equal(3, rig.Controller.CurrentIndex);
    }

    [Fact]
    public void Renderer_features_are_reached_by_name_and_a_missing_one_reads_zero()
    {
        var pipeline = new RenderSettings();
        Assert.False(QualityController.PipelineAssetReflection.SSAO_Enabled(pipeline));
        // With no renderer data there is nowhere to keep the 2, so the write is dropped without an
        // exception and the read gives 0.
        QualityController.PipelineAssetReflection.SSAO_Radius(pipeline, 2f);
        Assert.Equal(0f, QualityController.PipelineAssetReflection.SSAO_Radius(pipeline));

        pipeline.RendererDataList.Add(new RendererData { Features = { new ScreenSpaceAmbientOcclusion(), new DecalRendererFeature() } });
        QualityController.PipelineAssetReflection.SSAO_Radius(pipeline, 2f);
        QualityController.PipelineAssetReflection.Decals_MaxDrawDistance(pipeline, 50f);

        Assert.True(QualityController.PipelineAssetReflection.SSAO_Enabled(pipeline));
        Assert.Equal(2f, QualityController.PipelineAssetReflection.SSAO_Radius(pipeline));
        Assert.Equal(50f, QualityController.PipelineAssetReflection.Decals_MaxDrawDistance(pipeline));
    }
}
