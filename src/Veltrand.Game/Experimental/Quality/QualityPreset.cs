using System.Numerics;
using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.Engine.Rendering;

namespace Veltrand.Experimental.Quality;

/// <summary>
/// One graphics quality preset: what <see cref="QualityController.Apply(int, bool)"/> writes into the render
/// pipeline, the cameras, the post-processing profiles, the mirrors and the realtime reflections. The asset's
/// name is its authoring label.
/// </summary>
public class QualityPreset : DataObject
{
    public float RenderScale = 1f;

    [JsonConverter(typeof(JsonStringEnumConverter<MsaaQuality>))]
    public MsaaQuality MSAA = MsaaQuality.Disabled;

    [JsonConverter(typeof(JsonStringEnumConverter<AntialiasingMode>))]
    public AntialiasingMode AntialiasingMode;

    [JsonConverter(typeof(JsonStringEnumConverter<AntialiasingQuality>))]
    public AntialiasingQuality AntialiasingQuality;

    [JsonConverter(typeof(JsonStringEnumConverter<TemporalAAQuality>))]
    public TemporalAAQuality TAAQuality;

    public float TAASharpening;

    public bool SoftShadowsEnabled;

    [JsonConverter(typeof(JsonStringEnumConverter<SoftShadowQuality>))]
    public SoftShadowQuality SoftShadowQuality;

    public bool MainLightCastShadows;

    [JsonConverter(typeof(JsonStringEnumConverter<ShadowResolution>))]
    public ShadowResolution MainLightShadowResolution = ShadowResolution.Resolution256;

    public bool AdditionalLightCastShadows;

    [JsonConverter(typeof(JsonStringEnumConverter<ShadowResolution>))]
    public ShadowResolution AdditionalLightShadowResolution = ShadowResolution.Resolution256;

    public float ShadowDistance;

    public int ShadowCascadeCount = 1;

    public float Cascade2Split;

    public Vector2 Cascade3Split;

    public Vector3 Cascade4Split;

    public float ShadowCascadeBorder;

    public float ShadowDepthBias;

    public float ShadowNormalBias;

    public bool AO_Enabled;

    [JsonConverter(typeof(JsonStringEnumConverter<AmbientOcclusionQuality>))]
    public AmbientOcclusionQuality AO_Quality;

    [JsonConverter(typeof(JsonStringEnumConverter<AmbientOcclusionResolution>))]
    public AmbientOcclusionResolution AO_Resolution;

    public bool Bloom_Enabled;

    [JsonConverter(typeof(JsonStringEnumConverter<BloomQuality>))]
    public BloomQuality Bloom_Quality = BloomQuality.Ultra;

    /// <summary>Planar-mirror texture side in pixels: 32 to 4096, a power of two.</summary>
    public float TextureSize = 512f;

    public bool UseScreenScaleFactor;

    /// <summary>0.01 to 1.</summary>
    public float ScreenScaleFactor = 0.5f;

    public bool RC_Enabled;

    public float RC_TextureSize = 64f;

    /// <summary>The engine quality level to switch to.</summary>
    public int QualityIndex;

    public List<ShaderGlobalFloatValue> ShaderGlobalFloatValues = [];
}
