using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Initialization phase, never paused: publishes the service locator and mirrors the pause service.</summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
[UpdateAfter(typeof(SceneSystemGroup))]
public sealed class PreCarInitializationSystemGroup : ComponentSystemGroup
{
}
