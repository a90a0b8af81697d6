using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Singleton tag: every automatically loading sub-scene of the loaded scenes has reached a final streaming state.</summary>
public struct AllScenesLoadedTagEcs : IComponentData
{
}
