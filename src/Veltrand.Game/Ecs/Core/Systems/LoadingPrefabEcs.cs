using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Marks a template batch as started (on the batch itself) and an operation entity as waiting for its
/// template (removed once the template has filled the batch's items).
/// </summary>
public struct LoadingPrefabEcs : IComponentData
{
    /// <summary>The batch entity.</summary>
    public Entity BatchRequest;

    /// <summary>A copy of the batch's callback.</summary>
    public Callback Callback;
}
