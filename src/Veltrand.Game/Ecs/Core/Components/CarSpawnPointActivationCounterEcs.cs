using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// On a spawn listener: number of spawn commands issued.
/// </summary>
public struct CarSpawnPointActivationCounterEcs : IComponentData
{
    public int Value;
}
