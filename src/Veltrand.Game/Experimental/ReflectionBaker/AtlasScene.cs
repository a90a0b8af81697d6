using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;

namespace Veltrand.Experimental.ReflectionBaker;

/// <summary>The sub-scene that holds one atlas of a probe group.</summary>
public sealed class AtlasScene
{
    public AtlasScene()
    {
    }

    public AtlasScene(Id128 atlasSubSceneGuid) => AtlasSubSceneGUID = atlasSubSceneGuid;

    [SerializeField]
    public Id128 AtlasSubSceneGUID { get; set; }
}
