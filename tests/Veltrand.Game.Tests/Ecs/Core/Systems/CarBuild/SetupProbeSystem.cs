using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarBuild;

/// <summary>
/// Copies the one-shot set-up values of each car and wheel unit while they exist (in the step of the build),
/// and counts the steps the build group ran, so tests can look at them afterwards.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(SetupWheelUnitInstanceSystemGroup))]
public sealed class SetupProbeSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private EntityQuery _wheels = null!;

    public Dictionary<Entity, SetupCarInstanceEcs> Cars { get; } = [];

    public Dictionary<Entity, SetupWheelUnitInstanceEcs> Wheels { get; } = [];

    protected override void OnCreate()
    {
        _cars = Query().WithAll<SetupCarInstanceEcs>().Build();
        _wheels = Query().WithAll<SetupWheelUnitInstanceEcs>().Build();
    }

    protected override void OnUpdate()
    {
        foreach (var car in _cars)
        {
            Cars[car] = EntityManager.GetComponent<SetupCarInstanceEcs>(car);
        }

        foreach (var wheel in _wheels)
        {
            Wheels[wheel] = EntityManager.GetComponent<SetupWheelUnitInstanceEcs>(wheel);
        }
    }
}
