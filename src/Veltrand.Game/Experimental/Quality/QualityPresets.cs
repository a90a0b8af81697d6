using Veltrand.Core.Data;

namespace Veltrand.Experimental.Quality;

/// <summary>
/// The graphics quality presets in index order (0 the cheapest, 2 the medium one used around loads, 4 the
/// richest the automatic choice picks), and the post-processing profiles whose bloom and ambient occlusion follow them.
/// </summary>
public class QualityPresets : SingletonDataObject<QualityPresets>
{
    public List<DataId<QualityPreset>> Presets = [];

    /// <summary>Names of the render profiles ("render/NAME.json") the presets switch bloom and ambient occlusion in.</summary>
    public List<string> Profiles = [];
}
