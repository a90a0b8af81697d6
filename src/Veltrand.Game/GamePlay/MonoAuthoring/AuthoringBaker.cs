using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Turns the authoring components of loaded scene entities (templates included) into the components,
/// singletons and blob references they stand for, and removes them. Runs on the main thread between
/// updates; an entity without authoring components is left alone.
/// </summary>
public static partial class AuthoringBaker
{
    // One per thread: worlds baking on two threads at once (tests side by side) must not share it.
    [ThreadStatic]
    private static List<Entity>? _scratch;

    /// <summary>Every authoring component type that <see cref="Bake"/> consumes.</summary>
    public static Type[] AuthoringTypes { get; } =
    [
        typeof(RaceStartPointAuthoring), typeof(RaceFinishPointAuthoring), typeof(CarSpawnPointAuthoring),
        typeof(SplinePointBasedTutorialStepTriggerAuthoring), typeof(StartTutorialAuthoring), typeof(EditorGizmoTagAuthoring), typeof(SimulationSettingsAuthoring),
        typeof(CarBuilderAuthoring), typeof(CarControlSettingsAuthoring), typeof(CarAuthoring), typeof(RaceCameraSettingsAuthoring),
        typeof(CarPrefabAuthoring), typeof(CameraFocusAuthoring), typeof(CarControllerAuthoring), typeof(EngineAuthoring),
        typeof(SteeringAuthoring), typeof(StartImpulseAuthoring), typeof(PhysContactMarkerTagAuthoring), typeof(TestBodyAuthoring),
        typeof(TestPhysicsTagAuthoring), typeof(WheelUnitAuthoring), typeof(ArcadeWheelUnitAuthoring),
        typeof(Experimental.ReflectionBaker.ReflectionDataAuthoring), typeof(ContentSystem.Terrain.TerrainRendererDataAuthoring),
    ];

    /// <summary>Bakes every authoring component in the world with <paramref name="settings"/> for the settings singletons.</summary>
    public static void Bake(EntityManager manager, SimulationSettings settings)
    {
        BakeTrack(manager);
        BakeSettings(manager, settings);
        BakeCar(manager);
        BakeWheel(manager);
        BakePresentation(manager);
    }

    /// <summary>Calls <paramref name="bake"/> for every entity with <typeparamref name="T"/>, then removes <typeparamref name="T"/>.</summary>
    private static void Each<T>(EntityManager manager, Action<Entity, T> bake)
        where T : class, IComponentData
    {
        var scratch = _scratch ??= [];
        scratch.Clear();
        manager.Query().WithAll<T>().IncludeTemplates().Build().CopyEntitiesTo(scratch);
        foreach (var entity in scratch)
        {
            bake(entity, manager.GetComponent<T>(entity));
            manager.RemoveComponent<T>(entity);
        }
    }

    private static void Add<T>(EntityManager manager, Entity entity, T value)
        where T : IComponentData
    {
        if (manager.HasComponent<T>(entity))
        {
            manager.SetComponent(entity, value);
        }
        else
        {
            manager.AddComponent(entity, value);
        }
    }

    private static void AddTag<T>(EntityManager manager, Entity entity)
        where T : struct, IComponentData
    {
        if (!manager.HasComponent<T>(entity))
        {
            manager.AddComponent<T>(entity);
        }
    }

    /// <summary>Adds a settings singleton unless the world has one already (a second is refused with an error).</summary>
    private static void AddSingleton<T>(EntityManager manager, Entity entity, T value)
        where T : struct, IComponentData
    {
        if (manager.HasSingleton<T>())
        {
            Log.Error($"[bake] a second {typeof(T).Name} on {entity} is ignored: the world keeps the first");
            return;
        }

        manager.AddComponent(entity, value);
    }
}
