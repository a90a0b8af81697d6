using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>
/// Last in the build group: reports each car built in this step to its spawn listener (one
/// <see cref="CarSpawnedItemEcs"/>, and the callback's component when it names one) and strips its one-shot
/// <see cref="SetupCarInstanceEcs"/>, so every set-up system keyed on it has run exactly once for the car.
/// </summary>
[UpdateInGroup(typeof(BuildCarSystemGroup), OrderLast = true)]
public sealed class RemoveCarSetupInstanceSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<SetupCarInstanceEcs> _setups;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<SetupCarInstanceEcs>().Build();
        _setups = GetComponentLookup<SetupCarInstanceEcs>();
        RequireForUpdate(_cars);
    }

    protected override void OnUpdate()
    {
        using var buffer = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            var callback = _setups[car].Callback;
            if (!callback.Listener.IsNull)
            {
                buffer.AppendToBuffer(callback.Listener, new CarSpawnedItemEcs { Car = car });
                callback.Notify(buffer);
            }

            buffer.RemoveComponent<SetupCarInstanceEcs>(car);
        }

        buffer.Playback();
    }
}
