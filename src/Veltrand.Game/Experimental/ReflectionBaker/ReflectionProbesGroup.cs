using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Experimental.ReflectionBaker;

/// <summary>Reflection probes baked into one atlas per mood atlas index; a probe's list position is its index in the atlas.</summary>
public sealed class ReflectionProbesGroup
{
    /// <summary>Side of one probe's image in the atlas, pixels (32 to 4096).</summary>
    [SerializeField]
    public int SingleProbeResolution { get; set; } = 128;

    /// <summary>Larger wins when the target is inside several groups.</summary>
    [SerializeField]
    public int Priority { get; set; }

    /// <summary>Where the group applies (world space).</summary>
    [SerializeField]
    public Bounds Bounds { get; set; }

    [SerializeField]
    public bool UseDirectSize { get; set; }

    [SerializeField]
    public float Rows { get; set; }

    [SerializeField]
    public float Columns { get; set; }

    [SerializeField]
    public List<ReflectionProbe> ProbesToBake { get; set; } = [];

    /// <summary>Per mood atlas index, the sub-scene holding that atlas.</summary>
    [SerializeField]
    public List<AtlasScene> Scenes { get; set; } = [];

    /// <summary>The loaded atlases, filled once the basic sub-scenes are loaded; ordered by atlas index.</summary>
    public List<ReflectionData> ReflectionDataAtlases { get; } = [];

    /// <summary>The texture of the first loaded atlas of <paramref name="atlasIndex"/>; null without one.</summary>
    public Texture? AtlasFor(int atlasIndex)
    {
        foreach (var data in ReflectionDataAtlases)
        {
            if (data.AtlasIndex == atlasIndex)
            {
                return data.ReflectionTexture;
            }
        }

        return null;
    }
}
