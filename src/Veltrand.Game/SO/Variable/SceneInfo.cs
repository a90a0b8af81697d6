namespace Veltrand.SO.Variable;

/// <summary>What a scene is drawn with, by name: shaders, materials, the meshes before and after a change, textures. Nothing of the game reads or fills it.</summary>
public sealed class SceneInfo
{
    public List<string> SceneShaders = [];

    public List<string> SceneMaterials = [];

    public List<string> OldSceneMeshs = [];

    public List<string> NewSceneMeshs = [];

    public List<string> SceneTextures = [];
}
