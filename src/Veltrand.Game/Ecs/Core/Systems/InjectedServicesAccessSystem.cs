using Veltrand.Engine.Entities;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Publishes the world's service-locator entity every frame (read through <see cref="InjectedServicesAccess.For"/>):
/// the single entity with <see cref="ServiceLocatorEcs"/>, or the null entity when there is none or more than
/// one. No requirement: it runs every frame.
/// </summary>
[UpdateInGroup(typeof(PreCarInitializationSystemGroup))]
[UpdateBefore(typeof(RacePauseSystem))]
public sealed class InjectedServicesAccessSystem : SystemBase
{
    private EntityQuery _locators = null!;

    /// <summary>The locator published in this world's last frame.</summary>
    public Entity Locator { get; private set; }

    protected override void OnCreate() => _locators = Query().WithAll<ServiceLocatorEcs>().Build();

    protected override void OnUpdate() => Locator = _locators.TryGetSingletonEntity(out var locator) ? locator : Entity.Null;
}
