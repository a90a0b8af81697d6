using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Nitro is burning.
/// </summary>
public struct NitroActivatedTagEcs : IComponentData
{
}
