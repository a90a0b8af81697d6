namespace Veltrand.Engine.Entities.Scenes;

/// <summary>The sub-scene streaming of the initialization phase: requested scenes load here, group by group.</summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
public sealed class SceneSystemGroup : ComponentSystemGroup
{
}
