using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Presentation.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Presentation.Systems;

/// <summary>
/// Every unpaused fixed step of a race: while a car's nitro burns its nitro parts show and its exhaust flames hide,
/// otherwise the other way round (disabled cars too). Only entities whose state differs are switched, alone; the
/// car build group runs before the mechanics, so the parts follow the nitro one step late. Without a current race
/// nothing changes.
/// </summary>
#pragma warning disable IDE1006 // The name is the system's own.
[UpdateInGroup(typeof(SetupCarInstanceSystemGroup))]
public sealed class NOS_VFX_System : SystemBase
#pragma warning restore IDE1006
{
    private EntityQuery _burning = null!;
    private EntityQuery _idle = null!;
    private ComponentLookup<NOS_VFX_Ecs> _parts;
    private RaceMood _mood;

    protected override void OnCreate()
    {
        _burning = Query().WithAll<NitroActivatedTagEcs, NOS_VFX_Ecs>().IncludeDisabled().Build();
        _idle = Query().WithAll<NOS_VFX_Ecs>().WithNone<NitroActivatedTagEcs>().IncludeDisabled().Build();
        _parts = GetComponentLookup<NOS_VFX_Ecs>();
        RequireForUpdate(Query().WithAll<NOS_VFX_Ecs>().IncludeDisabled().Build());
    }

    protected override void OnUpdate()
    {
        if (_mood.Current(this) is null)
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        foreach (var car in _burning)
        {
            var parts = _parts.GetRefUnchecked(car);
            Switch(buffer, parts.NOS_Entitys, on: true, log: false);
            Switch(buffer, parts.Flame_Entitys, on: false, log: false);
        }

        foreach (var car in _idle)
        {
            var parts = _parts.GetRefUnchecked(car);
            Switch(buffer, parts.NOS_Entitys, on: false, log: false);
            Switch(buffer, parts.Flame_Entitys, on: true, log: true);
        }

        buffer.Playback();
    }

    private void Switch(EntityCommandBuffer buffer, List<Entity> entities, bool on, bool log)
    {
        foreach (var entity in entities)
        {
            if (EntityManager.Exists(entity) && EntityManager.IsEnabled(entity) != on)
            {
                buffer.SetEnabled(entity, on, withLinkedEntities: false);
                if (log)
                {
                    Log.Info("Enable Flame_Entitys");
                }
            }
        }
    }
}
