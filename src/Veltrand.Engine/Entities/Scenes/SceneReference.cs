namespace Veltrand.Engine.Entities.Scenes;

/// <summary>On a scene entity: the 128-bit id of the entity scene it stands for, and its streaming state.</summary>
public struct SceneReference : IComponentData
{
    public UInt128 Id;
    public SceneStreamingState State;
}
