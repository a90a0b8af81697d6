using Veltrand.Core.Data;
using Veltrand.Core.GameEvents;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Loads the data-blob scene once the track's spawn points exist: the main scene of the game settings, and
/// the start scene when the main one fails in any way. When the start scene fails too, the race cannot run:
/// besides the warning, an <see cref="InitializationErrorGameEvent"/> tells the game flow and the game enters
/// its panic state with the error text (both as soon as the service locator exists), so it does not wait for
/// ever. Never paused.
/// </summary>
/// <remarks>
/// The two data-blob scenes of <see cref="BlobScenes"/> are baked rather than read from files: requesting one
/// bakes it (once per process) and puts its data-base entity into the world at once. Any other id is
/// streamed as an entity scene.
/// </remarks>
[UpdateInGroup(typeof(SimulationSystemGroup))]
public sealed class LoadDataBlobsSystem : SystemBase
{
    /// <summary>Least world seconds between two "loading start data" lines while the start scene is requested again.</summary>
    public const double RetryLogInterval = 5;

    private readonly Dictionary<UInt128, Entity> _bakedScenes = [];
    private EntityQuery _dataBases = null!;
    private LoadingDataBlobsEcs? _loading;
    private GameSettings? _settings;
    private DataBlobScenes? _blobScenes;
    private string? _pendingError;
    private double _lastRetryLog = double.NegativeInfinity;

    /// <summary>The settings naming the two scenes; the preloaded game settings unless set.</summary>
    public GameSettings? Settings
    {
        get => _settings ?? GameSettings.Instance;
        set => _settings = value;
    }

    /// <summary>The baked data-blob scenes; the container's when not set and a locator is published.</summary>
    public DataBlobScenes? BlobScenes
    {
        get => _blobScenes ?? FindInContainer<DataBlobScenes>();
        set => _blobScenes = value;
    }

    protected override void OnCreate()
    {
        _dataBases = Query().WithAll<DataBaseEcs>().Build();
        RequireForUpdate<SpawnPointEcs>();
    }

    protected override void OnUpdate()
    {
        if (_pendingError is not null)
        {
            ReportFailure();
            return;
        }

        var settings = Settings;
        if (settings is null)
        {
            return;
        }

        if (_loading is not { } loading)
        {
            Log.Info($"[dbload] try loading main data: {settings.BlobSceneGuid}");
            Request(settings.BlobSceneGuid);
            _loading = new LoadingDataBlobsEcs { SceneGuid = settings.BlobSceneGuid };
            return;
        }

        var id = loading.SceneGuid;
        var isStart = id == settings.StartBlobSceneGuid;
        var scene = Find(id);
        if (!scene.IsNull)
        {
            var state = EntityManager.GetComponent<SceneReference>(scene).State;
            if (state == SceneStreamingState.Loading)
            {
                return;
            }

            var hasDataBase = _dataBases.CalculateEntityCount() == 1;
            if (state == SceneStreamingState.LoadedSuccessfully && hasDataBase)
            {
                Log.Info($"[dbload] DataBaseEcs loaded: {id}");
                Enabled = false;
                return;
            }

            if (isStart)
            {
                var message = state == SceneStreamingState.LoadedSuccessfully ? "[dbload] Failed to load start data, no DataBaseEcs" : "[dbload] Failed to load start data";
                Log.Warning(message);
                _pendingError = message;
                ReportFailure();
                return;
            }
        }

        var start = settings.StartBlobSceneGuid;
        var now = World.Time.ElapsedTime;
        if (now - _lastRetryLog >= RetryLogInterval || loading.SceneGuid != start)
        {
            // Requested again every update while the start scene cannot be found; said once in a while.
            Log.Info($"[dbload] loading start data: {start}");
            _lastRetryLog = now;
        }

        Request(start);
        _loading = new LoadingDataBlobsEcs { SceneGuid = start };
    }

    private void ReportFailure()
    {
        if (InjectedServicesAccess.For(World).IsNull)
        {
            return;
        }

        var message = _pendingError!;
        _pendingError = null;
        Enabled = false;
        this.SendEvent<InitializationErrorGameEvent>(e => e.Message = message);

        // Without blobs no car can be built: an unrecoverable content failure ends the flow in panic.
        if (FindInContainer<PanicService>() is { } panic)
        {
            var text = (UiStrings.Instance ?? new UiStrings()).InitializationErrorMessage;
            panic.OnPanic(LocalizationManager.Instance.GetLocalizedString(text, message));
        }
    }

    private Entity Find(Id128 id)
    {
        var sceneId = TrackSubSceneLoader.ToSceneId(id);
        return _bakedScenes.TryGetValue(sceneId, out var baked) && EntityManager.Exists(baked)
            ? baked
            : World.GetExistingSystem<SceneSystem>().FindSceneEntity(sceneId);
    }

    private void Request(Id128 id)
    {
        var sceneId = TrackSubSceneLoader.ToSceneId(id);
        if (!Find(id).IsNull)
        {
            return;
        }

        var blobScenes = BlobScenes;
        if (blobScenes is null || !blobScenes.Contains(id))
        {
            World.GetExistingSystem<SceneSystem>().LoadSceneAsync(sceneId);
            return;
        }

        var scene = EntityManager.CreateEntity();
        _bakedScenes[sceneId] = scene;
        try
        {
            var dataBase = blobScenes.GetSet(id).CreateDataBaseEntity(EntityManager);
            EntityManager.AddComponent(dataBase, new SceneSection { Scene = scene });
            EntityManager.AddComponent(scene, new SceneReference { Id = sceneId, State = SceneStreamingState.LoadedSuccessfully });
        }
        catch (DataBlobBakeException)
        {
            // The baker has logged what is broken; the fallback goes on from the state.
            EntityManager.AddComponent(scene, new SceneReference { Id = sceneId, State = SceneStreamingState.FailedLoadingSceneHeader });
        }
    }

    private T? FindInContainer<T>()
        where T : class
    {
        var locator = InjectedServicesAccess.For(World);
        return locator.IsNull || !EntityManager.HasComponent<ServiceLocatorEcs>(locator)
            ? null
            : EntityManager.GetComponent<ServiceLocatorEcs>(locator).Container?.TryResolve<T>();
    }

    /// <summary>The data-blob scene being loaded.</summary>
    public struct LoadingDataBlobsEcs : IComponentData
    {
        public Id128 SceneGuid;
    }
}
