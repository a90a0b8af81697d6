using Veltrand.Engine.UI;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

/// <summary>What the standings and reward popups share.</summary>
internal static class TournamentPopups
{
    /// <summary>Closes <paramref name="view"/> when the interface's click went down this frame outside <paramref name="table"/>.</summary>
    public static void CloseOnClickOutside(UIViewManager manager, RectTransform? table, ClosableView? view)
    {
        if (view == null || table == null || !manager.ClickAction.WasPerformedThisUpdate())
        {
            return;
        }

        if (table.SceneObject.Manager.Ui.Events?.GetPointer(0) is { } pointer && !table.ScreenBounds().Contains(pointer.Position))
        {
            view.Close();
        }
    }
}
