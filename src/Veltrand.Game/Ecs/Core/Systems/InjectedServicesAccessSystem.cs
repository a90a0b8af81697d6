using Veltrand.Engine.Entities;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Publishes the service-locator entity every frame: the single entity with <see cref="ServiceLocatorEcs"/>,
/// or the null entity when there is none or more than one. No requirement: it runs every frame.
/// </summary>
[UpdateInGroup(typeof(PreCarInitializationSystemGroup))]
[UpdateBefore(typeof(RacePauseSystem))]
public sealed class InjectedServicesAccessSystem : SystemBase
{
    private EntityQuery _locators = null!;

    protected override void OnCreate() => _locators = Query().WithAll<ServiceLocatorEcs>().Build();

    protected override void OnUpdate() =>
        InjectedServicesAccess.InjectedServicesEntity = _locators.TryGetSingletonEntity(out var locator) ? locator : Entity.Null;
}
