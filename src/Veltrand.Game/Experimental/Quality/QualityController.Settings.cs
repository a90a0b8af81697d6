/*
 * Exposes the controller's graphics settings as properties, most of which Apply(int, bool) sets
 * from a preset. The render scale, MSAA and shadow properties keep no copy: they read and write
 * the pipeline settings directly. The anti-aliasing, bloom and ambient-occlusion properties keep
 * the last assigned value in a field and push it to the registered cameras or to the effects in
 * Profiles. Their getters therefore return what was last assigned here, not what a camera or
 * profile holds now.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Experimental.Quality;

#pragma warning disable IDE1006 // The names of the bloom and ambient-occlusion settings are the presets' own.

// Each setting writes at once, without touching the preset in force.
public sealed partial class QualityController
{
    private AntialiasingMode _antialiasingMode;
    private AntialiasingQuality _antialiasingQuality;
    private bool _bloomEnabled;
    /// <summary>
    /// Reported until the first assignment; no profile has been given this value by then.
    /// </summary>
    private BloomQuality _bloomQuality = BloomQuality.VeryLow;
    private bool _aoEnabled;
    private AmbientOcclusionQuality _aoQuality;
    private AmbientOcclusionResolution _aoResolution = AmbientOcclusionResolution.Half;

    /// <summary>
    /// Fetched from the registry at each use, so the properties below follow the settings object it
    /// currently returns.
    /// </summary>
    private RenderSettings Pipeline => _rendering.Settings;

    /// <summary>
    /// Apply also copies the scale into the shader global _RenderScale; assigning this property
    /// alone leaves that global as it was.
    /// </summary>
    public float RenderScale
    {
        get => Pipeline.RenderScale;
        set => Pipeline.RenderScale = value;
    }

    /// <summary>
    /// The casts work because each enum value is its own sample count: Msaa4x is stored as 4 and
    /// Disabled as 1, one sample per pixel. A count without a member, such as 3, would read back as
    /// an unnamed value.
    /// </summary>
    public MsaaQuality MSAA
    {
        get => (MsaaQuality)Pipeline.MsaaSampleCount;
        set => Pipeline.MsaaSampleCount = (int)value;
    }

    public float ShadowDistance
    {
        get => Pipeline.ShadowDistance;
        set => Pipeline.ShadowDistance = value;
    }

    public int ShadowCascadeCount
    {
        get => Pipeline.ShadowCascadeCount;
        set => Pipeline.ShadowCascadeCount = value;
    }

    public float ShadowCascadeBorder
    {
        get => Pipeline.CascadeBorder;
        set => Pipeline.CascadeBorder = value;
    }

    public float ShadowDepthBias
    {
        get => Pipeline.ShadowDepthBias;
        set => Pipeline.ShadowDepthBias = value;
    }

    public float ShadowNormalBias
    {
        get => Pipeline.ShadowNormalBias;
        set => Pipeline.ShadowNormalBias = value;
    }

    public bool MainLightCastShadows
    {
        get => Pipeline.MainLightShadowsSupported;
        set => Pipeline.MainLightShadowsSupported = value;
    }

    public bool AdditionalLightCastShadows
    {
        get => Pipeline.AdditionalLightShadowsSupported;
        set => Pipeline.AdditionalLightShadowsSupported = value;
    }

    public bool SoftShadowsEnabled
    {
        get => Pipeline.SoftShadowsSupported;
        set => Pipeline.SoftShadowsSupported = value;
    }

    /// <summary>
    /// The enum's number is stored as the resolution, unchecked in both directions. Apply skips
    /// this when the main light casts no shadows, so the previous resolution then remains.
    /// </summary>
    public ShadowResolution MainLightShadowResolution
    {
        get => (ShadowResolution)Pipeline.MainLightShadowmapResolution;
        set => Pipeline.MainLightShadowmapResolution = (int)value;
    }

    public ShadowResolution AdditionalLightShadowResolution
    {
        get => (ShadowResolution)Pipeline.AdditionalLightsShadowmapResolution;
        set => Pipeline.AdditionalLightsShadowmapResolution = (int)value;
    }

    /// <summary>
    /// Apply writes this only for a preset with soft shadows on; otherwise the earlier quality
    /// stays in the pipeline.
    /// </summary>
    public SoftShadowQuality SoftShadowQuality
    {
        get => Pipeline.SoftShadowQuality;
        set => Pipeline.SoftShadowQuality = value;
    }

    /// <summary>
    /// Apply writes only the split that matches the cascade count: a count of 3 sets Cascade3Split
    /// and leaves this one and Cascade4Split at their old values, and a count of 1 sets none.
    /// </summary>
    public float Cascade2Split
    {
        get => Pipeline.Cascade2Split;
        set => Pipeline.Cascade2Split = value;
    }

    public Vector2 Cascade3Split
    {
        get => Pipeline.Cascade3Split;
        set => Pipeline.Cascade3Split = value;
    }

    public Vector3 Cascade4Split
    {
        get => Pipeline.Cascade4Split;
        set => Pipeline.Cascade4Split = value;
    }

    /// <summary>Remembered; set on every registered camera.</summary>
    public AntialiasingMode AntialiasingMode
    {
        get => _antialiasingMode;
        set
        {
            // Apply and RegisterCamera write cameras through SetAntialiasing and do not touch this
            // field, so a camera registered later gets the preset's mode, not this one.
            _antialiasingMode = value;
            ForCameras(value, static (camera, v) => camera.AntialiasingMode = v);
        }
    }

    /// <summary>Remembered; set on every registered camera.</summary>
    public AntialiasingQuality AntialiasingQuality
    {
        get => _antialiasingQuality;
        set
        {
            _antialiasingQuality = value;
            ForCameras(value, static (camera, v) => camera.AntialiasingQuality = v);
        }
    }

    /// <summary>Remembered; switches the bloom of every profile that has one.</summary>
    public bool Bloom_Enabled
    {
        get => _bloomEnabled;
        set
        {
            _bloomEnabled = value;
            ForBloom(value, static (bloom, v) => bloom.Active = v);
        }
    }

    public BloomQuality Bloom_Quality
    {
        get => _bloomQuality;
        set
        {
            // Stored and pushed even while bloom is off, so switching it on later needs no second
            // write of the quality.
            _bloomQuality = value;
            ForBloom(value, static (bloom, v) => bloom.Quality = v);
        }
    }

    /// <summary>
    /// Switches the effect in the post-processing profiles; the renderer feature has its own
    /// switch, PipelineAssetReflection.SSAO_Enabled.
    /// </summary>
    public bool AO_Enabled
    {
        get => _aoEnabled;
        set
        {
            _aoEnabled = value;
            ForAmbientOcclusion(value, static (ao, v) => ao.Active = v);
        }
    }

    public AmbientOcclusionQuality AO_Quality
    {
        get => _aoQuality;
        set
        {
            _aoQuality = value;
            ForAmbientOcclusion(value, static (ao, v) => ao.Quality = v);
        }
    }

    public AmbientOcclusionResolution AO_Resolution
    {
        get => _aoResolution;
        set
        {
            _aoResolution = value;
            ForAmbientOcclusion(value, static (ao, v) => ao.Resolution = v);
        }
    }

    // Static writers capture nothing: a setting written allocates nothing.
    private void ForCameras<T>(T value, Action<Camera, T> write)
    {
        // The writer must not register or unregister a camera: changing the list during the loop
        // makes the enumeration throw.
        foreach (var camera in _cameras)
        {
            write(camera, value);
        }
    }

    private void ForBloom<T>(T value, Action<BloomEffect, T> write)
    {
        // Reaches just the profiles listed at this moment. While the list is empty, as it can be
        // before Initialize, the value is only remembered, and a profile added later gets it at
        // the next write.
        foreach (var profile in Profiles)
        {
            if (profile.Bloom is { } bloom)
            {
                write(bloom, value);
            }
        }
    }

    private void ForAmbientOcclusion<T>(T value, Action<AmbientOcclusionEffect, T> write)
    {
        foreach (var profile in Profiles)
        {
            // A profile without ambient occlusion is passed over; no effect is added to it.
            if (profile.AmbientOcclusion is { } ao)
            {
                write(ao, value);
            }
        }
    }
}
#pragma warning restore IDE1006
