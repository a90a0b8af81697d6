using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// Publishes the data-base entity in <see cref="DataBaseAccess"/> at every car initialisation: the one entity
/// with <see cref="DataBaseEcs"/>, or the null entity when there is none or more than one.
/// </summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup), OrderFirst = true)]
public sealed class DataBaseAccessSystem : SystemBase
{
    private EntityQuery _dataBases = null!;

    protected override void OnCreate() => _dataBases = Query().WithAll<DataBaseEcs>().IncludeTemplates().Build();

    protected override void OnUpdate()
    {
        var found = Entity.Null;
        var count = 0;
        foreach (var entity in _dataBases)
        {
            found = entity;
            count++;
        }

        DataBaseAccess.Entity = count == 1 ? found : Entity.Null;
    }
}
