namespace Veltrand.Engine.Entities.Scenes;

/// <summary>On a scene entity requested by a scene component that loads its sub-scene automatically (not by id from code).</summary>
public struct AutoLoadSceneTag : IComponentData
{
}
