namespace Veltrand.Engine.Entities.Scenes;

/// <summary>On every entity loaded from an entity scene: the scene entity it came with; unloading the scene destroys it.</summary>
public struct SceneSection : IComponentData
{
    public Entity Scene;
}
