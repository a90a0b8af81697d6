using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The anti-roll input: walks each car's wheel list and pairs neighbours whose axle references are both set or
/// both unset, giving each wheel of a pair its compression minus its partner's. Which axle a reference names does
/// not matter, so the car content lists the two wheels of each axle next to each other. A wheel in the air still
/// takes part with its last compression.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(SpringDeltaSystem))]
public sealed class AxleWheelsSpringDeltaSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private BufferLookup<WheelUnitRefItemEcs> _wheels;
    private ComponentLookup<SpringDeltaEcs> _deltas;
    private ComponentLookup<AxleWheelsSpringDeltaEcs> _axleDeltas;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<CarEcs, WheelUnitRefItemEcs>().Build();
        _wheels = GetBufferLookup<WheelUnitRefItemEcs>();
        _deltas = GetComponentLookup<SpringDeltaEcs>();
        _axleDeltas = GetComponentLookup<AxleWheelsSpringDeltaEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var car in _cars)
        {
            var items = _wheels[car].AsSpan();
            var i = 0;
            while (i < items.Length - 1)
            {
                if (items[i].Axle.IsNull != items[i + 1].Axle.IsNull)
                {
                    i++;
                    continue;
                }

                Pair(items[i].Wheel, items[i + 1].Wheel);
                i += 2;
            }
        }
    }

    private void Pair(Entity first, Entity second)
    {
        // The car set-up gives every listed wheel both components; a wheel without them is passed over.
        if (!_deltas.HasComponent(first) || !_deltas.HasComponent(second) || !_axleDeltas.HasComponent(first) || !_axleDeltas.HasComponent(second))
        {
            return;
        }

        var delta = _deltas.GetRefUnchecked(first).Value - _deltas.GetRefUnchecked(second).Value;
        _axleDeltas.GetRefUnchecked(first).Value = delta;
        _axleDeltas.GetRefUnchecked(second).Value = -delta;
    }
}
