using Veltrand.Core.Data;

namespace Veltrand.Experimental.ReflectionBaker;

/// <summary>The baked reflection atlases of the loaded track; the track scene brings one.</summary>
public interface IReflectionController
{
    /// <summary>The track scene's controller; null while no track scene is loaded. One per thread that runs a game.</summary>
    static IReflectionController? Instance
    {
        get => ReflectionControllerSlot.Current;
        set => ReflectionControllerSlot.Current = value;
    }

    /// <summary>For every probe group in order, the sub-scene holding its atlas of <paramref name="atlas"/>.</summary>
    IReadOnlyList<Id128> GetScenesByAtlas(int atlas);
}
