using System.Diagnostics;
using System.Reflection;
using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.VisualScripting;

namespace Veltrand.GamePlay;

/// <summary>
/// Binds the game-state machine, a data asset naming the <see cref="GameStateManager"/> asset: the manager by its
/// class and interfaces, and every "game-state" asset queued for injection, so each state gets its services when the
/// container is built. The chain is data: every link of the manager and of the states must name an existing state.
/// </summary>
public sealed class GameStateManagerInstaller : DataObject, IInstaller
{
    /// <summary>The label every game-state asset carries.</summary>
    public const string GameStateLabel = "game-state";

    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [JsonInclude]
    [JsonPropertyName("_stateManager")]
    private DataId<GameStateManager> _stateManager;

    /// <summary>For installers made in code (tests); assets get it from their file.</summary>
    public void SetStateManager(GameStateManager? manager) => _stateManager = manager == null ? default : new DataId<GameStateManager>(manager);

    /// <exception cref="InvalidOperationException">The manager or a state its chain names is missing; the message names the asset and the field.</exception>
    public void InstallBindings(DiBinder container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var stopwatch = Stopwatch.StartNew();
        var manager = DataBase.GetData(_stateManager)
            ?? throw new InvalidOperationException($"[GameStateManagerInstaller] '{Name}' field {nameof(_stateManager)}: no GameStateManager asset '{_stateManager.Id}' ({_stateManager.Guid})");
        container.BindInstance(manager).AsInterfaces();
        container.QueueForInject(manager);
        container.Bind<IFlowScriptFactory, InjectingFlowScriptFactory>();
        container.BindSelf<VisualScriptUIInjector>();
        CheckLinks(manager);

        foreach (var state in DataBase.GetAllDataWithLabels<GameState>([GameStateLabel]))
        {
            CheckLinks(state);
            container.QueueForInject(state);
        }

        Log.Info($"[GameStateManagerInstaller] Game state bound in {stopwatch.Elapsed}");
    }

    /// <summary>Every link to a game state an asset holds (its manager's or a state's fields), by the field's name in the file.</summary>
    public static IEnumerable<(string Field, IDataId Link)> StateLinks(DataObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        for (var type = asset.GetType(); type != null && type != typeof(DataObject); type = type.BaseType)
        {
            foreach (var field in type.GetFields(InstanceFields))
            {
                if (field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(DataId<>)
                    && typeof(GameState).IsAssignableFrom(field.FieldType.GetGenericArguments()[0]))
                {
                    yield return (field.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? field.Name, (IDataId)field.GetValue(asset)!);
                }
            }
        }
    }

    // A link to a state that is gone would stop the flow there without a word: refuse it while the container is built.
    private static void CheckLinks(DataObject asset)
    {
        foreach (var (name, link) in StateLinks(asset))
        {
            if (!link.Guid.IsZero && DataBase.GetData(DataId<GameState>.FromGuid(link.Guid)) == null)
            {
                throw new InvalidOperationException(
                    $"[GameStateManagerInstaller] {asset.GetType().Name} '{asset.Name}' field {name}: no game state '{link.Id}' ({link.Guid})");
            }
        }
    }
}
