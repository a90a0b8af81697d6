using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>On a template batch entity: whom to notify when every template is in, and the batch's name for the log.</summary>
public struct PrefabBatchLoadRequestEcs : IComponentData
{
    public Callback Callback;

    /// <summary>At most 128 bytes of UTF-8.</summary>
    public string Name;
}
