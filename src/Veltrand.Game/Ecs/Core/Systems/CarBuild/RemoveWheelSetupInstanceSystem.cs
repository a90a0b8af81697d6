using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>Last in the build group: strips the one-shot <see cref="SetupWheelUnitInstanceEcs"/> from every wheel unit built in this step.</summary>
[UpdateInGroup(typeof(BuildCarSystemGroup), OrderLast = true)]
public sealed class RemoveWheelSetupInstanceSystem : SystemBase
{
    private EntityQuery _wheels = null!;

    protected override void OnCreate()
    {
        _wheels = Query().WithAll<SetupWheelUnitInstanceEcs>().Build();
        RequireForUpdate(_wheels);
    }

    protected override void OnUpdate()
    {
        using var buffer = World.RentCommandBuffer();
        foreach (var wheel in _wheels)
        {
            buffer.RemoveComponent<SetupWheelUnitInstanceEcs>(wheel);
        }

        buffer.Playback();
    }
}
