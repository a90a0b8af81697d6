using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.UI.UIBase;

public sealed partial class UIViewManager
{
    // The top view and the screen navigation steered last; a change of either moves a keys player's selection.
    private SceneObject? _steeredTop;
    private SceneObject? _steeredScreen;

    // What was selected in a view when another came over it, to go back to when it is on top again.
    private readonly Dictionary<SceneObject, SceneObject> _keptSelections = [];

    // The player steers by keys or pad (a Navigate, Submit or Back since the last pointer press): then a view that
    // comes on top, or a new screen, takes the selection, so the next key acts at once.
    private bool _steeredByKeys;

    // Runs once a frame before the actions. For a keys player something live in the top view is always selected: a
    // popup that opened gets its first control, a popup that closed gives back what was selected under it, a new
    // screen gets its first control, and so does a view whose selected control went away.
    private void KeepSelection(EventSystem events)
    {
        var top = TopView;
        var screen = CurrentScreenObject();
        if (top != _steeredTop || screen != _steeredScreen)
        {
            if (_steeredTop is { IsDestroyed: false, IsDestroying: false } left && events.Selected is { } selected && selected.IsUnder(left))
            {
                _keptSelections[left] = selected;
            }

            _steeredTop = top;
            _steeredScreen = screen;
            ForgetGoneViews();
        }

        // A view whose controls are not live yet (still building, cards not turned) is asked again next frame; a
        // control that holds the keys (a text edit, an open list) keeps the selection it set.
        if (!_steeredByKeys || top == null || events.IsBackCaptured || IsLiveUnder(events.Selected, top))
        {
            return;
        }

        if (_keptSelections.Remove(top, out var kept) && IsLiveUnder(kept, top))
        {
            events.SetSelected(kept);
        }
        else
        {
            SelectFirst(events, top, screen);
        }
    }

    // The first control of the top view; of a new screen its own rather than a panel's that comes along, when it has one.
    private void SelectFirst(EventSystem events, SceneObject top, SceneObject? screen)
    {
        events.SetSelected(null);
        if (screen != null && top == SceneObject)
        {
            events.NavigationRoot = screen;
            events.Navigate(Vector2.Zero);
            events.NavigationRoot = top;
        }

        if (events.Selected == null)
        {
            events.Navigate(Vector2.Zero);
        }
    }

    // Enter or pad A with nothing live selected in the top view (the selection under a view that now covers it, or
    // none) presses nothing behind: it selects the top view's first control, as the first Navigate press does.
    private bool SelectIfCovered(EventSystem events)
    {
        var top = TopView;
        if (top == null || IsLiveUnder(events.Selected, top))
        {
            return false;
        }

        SelectFirst(events, top, CurrentScreenObject());
        return true;
    }

    private SceneObject? CurrentScreenObject()
    {
        foreach (var w in _widgets)
        {
            if (w.Config.UIViewType == UIViewType.Screen && !w.SceneObject.IsDestroying)
            {
                return w.SceneObject;
            }
        }

        return null;
    }

    private static bool IsLiveUnder(SceneObject? obj, SceneObject root) =>
        obj is { IsDestroyed: false, IsDestroying: false, ActiveInHierarchy: true } && obj.IsUnder(root)
        && obj.GetComponent<Selectable>() is { IsActiveAndEnabled: true } selectable && selectable.IsInteractable();

    private void ForgetGoneViews()
    {
        foreach (var (view, selected) in _keptSelections)
        {
            if (view.IsDestroyed || view.IsDestroying || selected.IsDestroyed)
            {
                _keptSelections.Remove(view);
            }
        }
    }
}
