using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// A post-processing volume covering the whole scene: its <see cref="Profile"/> applies at <see cref="Weight"/>
/// (0..1). The renderer draws the live volumes' mix (<see cref="Mix"/>) as one full-screen pass over every camera's
/// picture, under the interface.
/// </summary>
public sealed class PostProcessVolume : Component
{
    private float _weight = 1f;

    /// <summary>0 (no effect) to 1 (the whole profile); other values are clamped, NaN counts as 0.</summary>
    [SerializeField]
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    [SerializeField]
    public PostProcessProfile Profile { get; set; } = new();

    /// <summary>
    /// The effect of <paramref name="volumes"/> together: tints laid over one another in order, each at its weight
    /// times its alpha, the strongest weighted vignette with its colour and the strongest weighted active bloom.
    /// </summary>
    public static PostProcessMix Mix(LiveSet<PostProcessVolume> volumes)
    {
        var tint = Color.Clear;
        var vignette = 0f;
        var vignetteColor = Color.Black;
        var bloom = 0f;
        var threshold = 1f;
        for (var i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            var p = v.Profile;
            var a = Math.Clamp(p.Tint.A * v.Weight, 0f, 1f);
            if (a > 0f)
            {
                var outA = a + (tint.A * (1f - a));
                tint = new Color(
                    ((p.Tint.R * a) + (tint.R * tint.A * (1f - a))) / outA,
                    ((p.Tint.G * a) + (tint.G * tint.A * (1f - a))) / outA,
                    ((p.Tint.B * a) + (tint.B * tint.A * (1f - a))) / outA,
                    outA);
            }

            var strength = Math.Clamp(p.Vignette, 0f, 1f) * v.Weight;
            if (strength > vignette)
            {
                vignette = strength;
                vignetteColor = p.VignetteColor;
            }

            if (p.Bloom is { Active: true } b && b.Intensity * v.Weight > bloom)
            {
                bloom = b.Intensity * v.Weight;
                threshold = b.Threshold;
            }
        }

        return new PostProcessMix(tint, vignette, vignetteColor) { BloomIntensity = bloom, BloomThreshold = threshold };
    }

    internal override void OnLiveChanged(bool live) => SceneObject.Manager.Rendering.Volumes.Set(this, live);
}
