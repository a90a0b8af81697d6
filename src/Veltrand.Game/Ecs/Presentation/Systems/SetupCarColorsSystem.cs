using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Presentation.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;

namespace Veltrand.Ecs.Presentation.Systems;

/// <summary>
/// In the fixed step a car is built: every part of its tunable-part list gets the skin's two colours as material
/// overrides ("_BaseColor" and "_ExtColor0"). A car without a skin, without the list, or whose skin blob cannot be
/// found keeps its authored colours.
/// </summary>
[UpdateInGroup(typeof(SetupCarInstanceSystemGroup))]
public sealed class SetupCarColorsSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<SetupCarInstanceEcs> _setups;
    private BufferLookup<MaterialTunablePartRefItemEcs> _parts;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<SetupCarInstanceEcs>().Build();
        _setups = GetComponentLookup<SetupCarInstanceEcs>();
        _parts = GetBufferLookup<MaterialTunablePartRefItemEcs>();
        RequireForUpdate(_cars);
    }

    protected override void OnUpdate()
    {
        using var buffer = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            var skinId = _setups.GetRefUnchecked(car).CarDesc.SkinId;
            if (!skinId || !_parts.HasBuffer(car))
            {
                continue;
            }

            var skin = skinId.ResolveBlob();
            if (!skin.IsCreated)
            {
                continue;
            }

            var baseColor = new MaterialBaseColor { Value = skin.Value.BaseColor };
            var extColor = new CarMaterialExtColor0Ecs { Value = skin.Value.ExtColor0 };
            foreach (ref readonly var part in _parts[car].AsSpan())
            {
                buffer.AddComponent(part.ChildEntity, baseColor);
                buffer.AddComponent(part.ChildEntity, extColor);
            }
        }

        buffer.Playback();
    }
}
