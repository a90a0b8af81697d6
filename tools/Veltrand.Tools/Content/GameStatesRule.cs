using System.Reflection;
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Assets;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.States;

namespace Veltrand.Tools.Content;

/// <summary>
/// The game-state chain: every link of the manager and of the states names a game state; from the initial state,
/// and from the error state of each start-up state, the next-default links reach the lobby state; and no loop of
/// next-default links is made only of states that may skip themselves (a request there would hand itself on for
/// ever).
/// </summary>
public sealed class GameStatesRule : IContentRule
{
    private static readonly string[] StateLabels = ["game-state"];
    private static readonly string[] DataLabels = ["data"];

    public string Description => "game states: links name states, start-up reaches the lobby, no loop of states that skip themselves";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data))
        {
            return;
        }

        IReadOnlyList<GameState> states;
        IReadOnlyList<GameStateManager> managers;
        try
        {
            var store = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal));
            states = store.LoadAll<GameState>(StateLabels);
            managers = store.LoadAll<GameStateManager>(DataLabels);
        }
        catch (AssetLoadException)
        {
            // The headers do not index; the files' own problems say why.
            return;
        }

        var byId = states.ToDictionary(s => s.Guid);
        void Report(DataObject asset, string field, string message) =>
            problems.Add(ContentSet.WithFieldLine(new ContentProblem(content.Store.FindHeader(asset.GuidString)?.FilePath ?? content.Data, "fields." + field, message)));

        foreach (var asset in states.Cast<DataObject>().Concat(managers))
        {
            foreach (var (field, link) in Links(asset))
            {
                if (!link.Guid.IsZero && !byId.ContainsKey(link.Guid))
                {
                    Report(asset, field, $"'{link.Id}' ({link.Guid}) is no game state labelled \"game-state\"");
                }
            }
        }

        GameState? Next(GameState state) => Links(state).FirstOrDefault(l => l.Field == "_nextDefaultState").Link is { Guid.IsZero: false } next ? byId.GetValueOrDefault(next.Guid) : null;

        foreach (var manager in managers)
        {
            var initial = Links(manager).FirstOrDefault(l => l.Field == "_initialState").Link;
            if (initial == null || !byId.TryGetValue(initial.Guid, out var start))
            {
                continue;
            }

            // The start-up chain, then each start-up state's error state, must come to the lobby.
            var chain = Walk(start, Next);
            if (chain[^1] is not MetaState)
            {
                Report(manager, "_initialState", $"the start-up from '{start.Name}' ends at '{chain[^1].Name}' without reaching a MetaState");
                continue;
            }

            foreach (var state in chain)
            {
                var error = Links(state).FirstOrDefault(l => l.Field == "_errorState").Link;
                if (error is { Guid.IsZero: false } && byId.TryGetValue(error.Guid, out var onError) && Walk(onError, Next)[^1] is not MetaState)
                {
                    Report(state, "_errorState", $"from '{onError.Name}' the next-default links never reach a MetaState");
                }
            }
        }

        var reported = new HashSet<Id128>();
        foreach (var state in states)
        {
            var loop = Walk(state, Next);
            if (Next(loop[^1]) is { } back && loop.Contains(back) && reported.Add(back.Guid))
            {
                var cycle = loop.SkipWhile(s => s != back).ToList();
                if (cycle.All(SkipsItself))
                {
                    Report(back, "_nextDefaultState", $"the next-default links loop through {string.Join(" -> ", cycle.Select(s => s.Name))} -> {back.Name}, and each may skip itself: a request would be handed on for ever");
                }
            }
        }
    }

    /// <summary>Follows <paramref name="next"/> from <paramref name="start"/> until it ends or meets a lobby state or a state seen already.</summary>
    private static List<GameState> Walk(GameState start, Func<GameState, GameState?> next)
    {
        var path = new List<GameState> { start };
        for (var at = next(start); at != null && start is not MetaState && !path.Contains(at); at = next(at))
        {
            path.Add(at);
            if (at is MetaState)
            {
                break;
            }
        }

        return path;
    }

    private static bool SkipsItself(GameState state) =>
        state.GetType().GetMethod(nameof(GameState.GetDelegate), BindingFlags.Instance | BindingFlags.Public)?.DeclaringType != typeof(GameState);

    private static IEnumerable<(string Field, IDataId Link)> Links(DataObject asset) => GameStateManagerInstaller.StateLinks(asset);
}
