using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>On a spawn command whose templates are requested: the build steps it has waited for them.</summary>
public struct CarPrefabsWaitEcs : IComponentData
{
    public int Steps;
}
