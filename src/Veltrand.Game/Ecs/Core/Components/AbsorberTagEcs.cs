using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Template tag: the wheel has a suspension absorber.
/// </summary>
public struct AbsorberTagEcs : IComponentData
{
}
