using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>
/// Added to a spawn command when its car's template batch is loaded.
/// </summary>
public struct CarPrefabsPreparedTagEcs : IComponentData
{
}
