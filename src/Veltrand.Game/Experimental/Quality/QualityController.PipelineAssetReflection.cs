/*
 * Reads and writes ambient-occlusion and decal settings that sit on renderer features rather than
 * directly on the pipeline settings. Each setting is a pair of overloads: with the pipeline alone
 * it reads, with a value it writes. The ambient-occlusion pairs find their feature through Ssao,
 * and those that write into its nested settings go through Edit. Nothing is cached, so each call
 * looks the feature up again in the pipeline it is given.
 */
using Veltrand.Engine.Rendering;

namespace Veltrand.Experimental.Quality;

#pragma warning disable IDE1006 // The accessors' names are the settings' own.

public sealed partial class QualityController
{
    /// <summary>
    /// Settings of two renderer features that no preset writes, found by type name among the pipeline's
    /// renderers ("ScreenSpaceAmbientOcclusion", "DecalRendererFeature"); the first match wins. Without the
    /// feature, reads give false or 0 and writes do nothing.
    /// </summary>
    public static class PipelineAssetReflection
    {
        /// <summary>
        /// Has to name the same type that Ssao casts to: if the lookup returned a feature of
        /// another type, the cast would give null and the ambient-occlusion accessors would act as
        /// if there were none.
        /// </summary>
        public const string AmbientOcclusionFeature = "ScreenSpaceAmbientOcclusion";
        public const string DecalFeature = "DecalRendererFeature";

        /// <summary>
        /// False means either that the feature is switched off or that there is none; the caller
        /// cannot tell which.
        /// </summary>
        public static bool SSAO_Enabled(RenderSettings pipeline) => Ssao(pipeline)?.IsActive ?? false;

        public static void SSAO_Enabled(RenderSettings pipeline, bool value)
        {
            // The switch belongs to the feature itself, not to its Settings, so this write does
            // not go through Edit.
            if (Ssao(pipeline) is { } feature)
            {
                feature.IsActive = value;
            }
        }

        public static bool SSAO_Downsample(RenderSettings pipeline) => Ssao(pipeline)?.Settings.Downsample ?? false;

        public static void SSAO_Downsample(RenderSettings pipeline, bool value) => Edit(pipeline, s => s.Downsample = value);

        public static int SSAO_Samples(RenderSettings pipeline) => Ssao(pipeline)?.Settings.Samples ?? 0;

        public static void SSAO_Samples(RenderSettings pipeline, int value) => Edit(pipeline, s => s.Samples = value);

        public static int SSAO_BlurQuality(RenderSettings pipeline) => Ssao(pipeline)?.Settings.BlurQuality ?? 0;

        public static void SSAO_BlurQuality(RenderSettings pipeline, int value) => Edit(pipeline, s => s.BlurQuality = value);

        public static float SSAO_DirectLightingStrength(RenderSettings pipeline) => Ssao(pipeline)?.Settings.DirectLightingStrength ?? 0f;

        public static void SSAO_DirectLightingStrength(RenderSettings pipeline, float value) => Edit(pipeline, s => s.DirectLightingStrength = value);

        public static float SSAO_Radius(RenderSettings pipeline) => Ssao(pipeline)?.Settings.Radius ?? 0f;

        public static void SSAO_Radius(RenderSettings pipeline, float value) => Edit(pipeline, s => s.Radius = value);

        public static float SSAO_Intensity(RenderSettings pipeline) => Ssao(pipeline)?.Settings.Intensity ?? 0f;

        public static void SSAO_Intensity(RenderSettings pipeline, float value) => Edit(pipeline, s => s.Intensity = value);

        public static int SSAO_Source(RenderSettings pipeline) => Ssao(pipeline)?.Settings.Source ?? 0;

        public static void SSAO_Source(RenderSettings pipeline, int value) => Edit(pipeline, s => s.Source = value);

        public static int SSAO_NormalQuality(RenderSettings pipeline) => Ssao(pipeline)?.Settings.NormalSamples ?? 0;

        /// <summary>
        /// The number goes into NormalSamples as it is, without a conversion or range check.
        /// </summary>
        public static void SSAO_NormalQuality(RenderSettings pipeline, int value) => Edit(pipeline, s => s.NormalSamples = value);

        public static float Decals_MaxDrawDistance(RenderSettings pipeline) =>
            (pipeline.FindFeature(DecalFeature) as DecalRendererFeature)?.MaxDrawDistance ?? 0f;

        public static void Decals_MaxDrawDistance(RenderSettings pipeline, float value)
        {
            // The type pattern covers both a missing feature and one of another type; the value is
            // dropped in either case.
            if (pipeline.FindFeature(DecalFeature) is DecalRendererFeature feature)
            {
                feature.MaxDrawDistance = value;
            }
        }

        private static ScreenSpaceAmbientOcclusion? Ssao(RenderSettings pipeline) => pipeline.FindFeature(AmbientOcclusionFeature) as ScreenSpaceAmbientOcclusion;

        /// <summary>
        /// The change assigns members of the object it receives and nothing is stored back, so this
        /// works only while AmbientOcclusionFeatureSettings is a reference type.
        /// </summary>
        private static void Edit(RenderSettings pipeline, Action<AmbientOcclusionFeatureSettings> change)
        {
            if (Ssao(pipeline) is { } feature)
            {
                change(feature.Settings);
            }
        }
    }
}
#pragma warning restore IDE1006
