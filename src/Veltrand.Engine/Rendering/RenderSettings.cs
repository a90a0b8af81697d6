using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// The render pipeline's settings for the whole run: resolution scale, multisampling, the main and additional
/// lights' shadow maps with their cascades and biases, and the renderers' features. The quality presets write
/// them; the renderer reads them every frame. Values are clamped to what a renderer can use. Main thread only.
/// </summary>
public sealed class RenderSettings
{
    private float _renderScale = 1f;
    private int _msaa = 1;
    private int _cascades = 1;
    private float _shadowDistance = 50f;

    /// <summary>Fraction of the window's resolution the scene is drawn at, 0.1 to 2.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 2f) : 1f;
    }

    /// <summary>Multisample anti-aliasing samples: 1, 2, 4 or 8 (others fall to the nearest lower one).</summary>
    public int MsaaSampleCount
    {
        get => _msaa;
        set => _msaa = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 1;
    }

    public bool MainLightShadowsSupported { get; set; } = true;

    /// <summary>Side of the main light's shadow map in texels.</summary>
    public int MainLightShadowmapResolution { get; set; } = 2048;

    public bool AdditionalLightShadowsSupported { get; set; }

    public int AdditionalLightsShadowmapResolution { get; set; } = 512;

    public bool SoftShadowsSupported { get; set; }

    public SoftShadowQuality SoftShadowQuality { get; set; }

    /// <summary>How far from the camera shadows are drawn, metres (0 or more).</summary>
    public float ShadowDistance
    {
        get => _shadowDistance;
        set => _shadowDistance = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Shadow cascades, 1 to 4.</summary>
    public int ShadowCascadeCount
    {
        get => _cascades;
        set => _cascades = Math.Clamp(value, 1, 4);
    }

    public float Cascade2Split { get; set; } = 0.25f;

    public Vector2 Cascade3Split { get; set; } = new(0.1f, 0.3f);

    public Vector3 Cascade4Split { get; set; } = new(0.067f, 0.2f, 0.467f);

    public float CascadeBorder { get; set; } = 0.2f;

    public float ShadowDepthBias { get; set; } = 1f;

    public float ShadowNormalBias { get; set; } = 1f;

    /// <summary>The renderers and their features, in order.</summary>
    public List<RendererData> RendererDataList { get; } = [new RendererData()];

    /// <summary>The first feature called <paramref name="name"/> across every renderer, or null.</summary>
    public RenderFeature? FeatureNamed(string name)
    {
        foreach (var data in RendererDataList)
        {
            foreach (var feature in data.Features)
            {
                if (feature.Name == name)
                {
                    return feature;
                }
            }
        }

        return null;
    }

    /// <summary>The first feature of the type named <paramref name="typeName"/> across every renderer, or null.</summary>
    public RenderFeature? FindFeature(string typeName)
    {
        foreach (var data in RendererDataList)
        {
            foreach (var feature in data.Features)
            {
                if (feature.TypeName == typeName)
                {
                    return feature;
                }
            }
        }

        return null;
    }
}
