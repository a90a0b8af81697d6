using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Race;
using Veltrand.UI.UIBase;

namespace Veltrand.GamePlay.VisualScripting;

/// <summary>
/// The game's own steps for flow scripts, one per node, named after it. They hold no services: each finds its
/// service among the script's variables by name when it runs, and does nothing when the variable is missing,
/// empty or of another type. Main thread only.
/// </summary>
public static class VisualScriptNodes
{
    public const string UIViewManagerVariable = "UIViewManager";

    public const string TournamentManagerVariable = "TournamentManager";

    /// <summary>Closes the open view of <paramref name="config"/> (the view manager warns when none is open).</summary>
    public static void CloseUiView(FlowScript graph, UIViewConfig config)
    {
        if (Lookup<UIViewManager>(graph, UIViewManagerVariable) is { } views)
        {
            views.Hide(config);
        }
    }

    /// <summary>
    /// Opens <paramref name="view"/> and completes at the first per-frame check after it has closed (it opens a
    /// frame after the call); at once, opening nothing, without a view manager. Cancelled with its script.
    /// </summary>
    public static async Task OpenAndWaitUiViewClosed(FlowScript graph, UIViewConfig view)
    {
        if (Lookup<UIViewManager>(graph, UIViewManagerVariable) is not { } views)
        {
            return;
        }

        var closed = false;
        views.Show<BehaviourView>(view, null, _ => closed = true);
        while (!closed)
        {
            await MainThread.NextFrame(graph.Cancellation);
        }
    }

    /// <summary>Opens the loading screen and gives its configuration, so a later <see cref="CloseUiView"/> can close it; null without a view manager.</summary>
    public static UIViewConfig? OpenLoadingScreen(FlowScript graph)
    {
        if (Lookup<UIViewManager>(graph, UIViewManagerVariable) is not { } views || ViewConfigStore.Instance?.LoadingScreen.Asset is not { } config)
        {
            return null;
        }

        views.Show(config);
        return config;
    }

    /// <summary>Shows <paramref name="text"/> in the race text popup, which times itself out.</summary>
    public static void OpenRaceTextPopup(FlowScript graph, string text)
    {
        if (Lookup<UIViewManager>(graph, UIViewManagerVariable) is { } views && ViewConfigStore.Instance?.RaceTextPopup.Asset is { } config)
        {
            views.Show<RaceTextView>(config, v => v.SetPopupText(text));
        }
    }

    /// <summary>Opens the timed view <paramref name="popup"/> for <paramref name="time"/> seconds.</summary>
    public static void OpenRaceFinishPopup(FlowScript graph, float time, UIViewConfig popup)
    {
        if (Lookup<UIViewManager>(graph, UIViewManagerVariable) is { } views)
        {
            views.Show<TimedView>(popup, v => v.SetDelay(time));
        }
    }

    /// <summary>Whether the player has won <paramref name="tournament"/>; false for one never played and without the tournament manager.</summary>
    public static bool IsTournamentWon(FlowScript graph, TournamentData tournament) =>
        Lookup<TournamentManager>(graph, TournamentManagerVariable) is { } tournaments && tournaments.GetTournamentInfo(tournament) is { IsWon: true };

    private static T? Lookup<T>(FlowScript graph, string name)
        where T : class => graph.Variables.TryGetValue(name, out var value) ? value as T : null;
}
