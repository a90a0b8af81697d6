using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.GamePlay.MonoAuthoring;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Bakes the authoring components of freshly streamed scenes and templates in the frame they arrive, right
/// after the streaming and before any game system reads them. Never paused; idle while nothing is to bake.
/// </summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
[UpdateAfter(typeof(SceneSystemGroup))]
[UpdateBefore(typeof(PreCarInitializationSystemGroup))]
public sealed class BakeAuthoringSystem : SystemBase
{
    private SimulationSettings? _settings;

    /// <summary>The settings assets the singletons are baked from; the preloaded singleton assets unless set.</summary>
    public SimulationSettings Settings
    {
        get => _settings ??= SimulationSettings.FromDataBase();
        set => _settings = value;
    }

    protected override void OnCreate() =>
        RequireForUpdate(Query().WithAny(AuthoringBaker.AuthoringTypes).IncludeTemplates().Build());

    protected override void OnUpdate() => AuthoringBaker.Bake(EntityManager, Settings);
}
