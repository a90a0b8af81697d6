using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.CoreGamePlay.GameStates;

public abstract partial class GameState
{
    /// <summary>One enter script of a state asset: which script, and where the state goes when it finishes.</summary>
    public sealed class FlowScriptDesc
    {
        /// <summary>The full class name of a concrete <see cref="FlowScript"/>.</summary>
        public string ScriptPrefab = string.Empty;

        /// <summary>On finish, request the state's next default state (wins over <see cref="FinishState"/>).</summary>
        public bool FinishMoveToNextDefaultState;

        /// <summary>On finish, request this state; none requests nothing.</summary>
        public DataId<GameState> FinishState;

        /// <summary>The script class for descriptions made in code; wins over <see cref="ScriptPrefab"/>.</summary>
        [JsonIgnore]
        public Type? ScriptType { get; set; }

        /// <summary>The script class named by <see cref="ScriptPrefab"/>.</summary>
        /// <exception cref="InvalidOperationException">No loaded concrete flow-script class has that name.</exception>
        public Type ResolveScriptType()
        {
            if (ScriptType != null)
            {
                return ScriptType;
            }

            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                var type = assembly.GetType(ScriptPrefab, throwOnError: false);
                if (type != null && typeof(FlowScript).IsAssignableFrom(type) && !type.IsAbstract)
                {
                    return type;
                }
            }

            throw new InvalidOperationException($"ScriptPrefab '{ScriptPrefab}' names no flow script class");
        }
    }

    /// <summary>A running enter script.</summary>
    /// <param name="Instance">The script.</param>
    /// <param name="ActualFinishCallback">The handler hooked to the script's <see cref="FlowScript.Finished"/>.</param>
    /// <param name="FinishCallback">The optional action of the code that started the script.</param>
    /// <param name="FinishState">The state to request when the script finishes, or null.</param>
    public sealed record FlowScriptInstance(FlowScript Instance, Action<FlowScript> ActualFinishCallback, Action? FinishCallback, GameState? FinishState);
}
