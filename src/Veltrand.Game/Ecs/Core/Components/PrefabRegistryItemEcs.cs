using Veltrand.Core.Data;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// A registered entity template; read by nobody.
/// </summary>
public struct PrefabRegistryItemEcs : IBufferElementData
{
    public Id128 Hash;

    public Entity Prefab;
}
