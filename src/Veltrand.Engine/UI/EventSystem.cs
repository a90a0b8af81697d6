using System.Numerics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.Engine.UI.Events;

namespace Veltrand.Engine.UI;

/// <summary>
/// Turns pointers into interface events, first thing in every update: each pointer is raycast top-down against the
/// last layout; enter and exit go to every object the hover gained or lost; down, up, click, drag and scroll bubble
/// up from the hit to the first object that handles them. A press that moved past <see cref="DragThreshold"/> while a
/// drag handler held it becomes a drag and clicks nothing. The mouse is pointer 0; further pointers (touches) come
/// through <see cref="SetPointer"/>. Holds the selected object, which <see cref="Navigate"/> moves within
/// <see cref="NavigationRoot"/> and <see cref="Submit"/> presses. Main thread only.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly UiSystem _ui;
    private readonly InputState? _input;
    private readonly Dictionary<int, Pointer> _pointers = [];
    private readonly List<int> _ids = [];
    private readonly List<Graphic> _hits = [];
    private readonly List<SceneObject> _chain = [];
    private readonly List<Component> _handlers = [];
    private long _keyboardFrame = long.MinValue;
    private long _backFrame = long.MinValue;
    private long _navigationFrame = long.MinValue;
    private SceneObject? _navigationCapture;

    internal EventSystem(UiSystem ui, InputState? input)
    {
        _ui = ui;
        _input = input;
    }

    /// <summary>The selected object (keyboard and pad focus), or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Where <see cref="Navigate"/> looks for selectables; null: everywhere. The view manager sets its top view.</summary>
    public SceneObject? NavigationRoot { get; set; }

    /// <summary>
    /// Whether a control holds the keyboard now (a text field being edited, or one that just ended its edit):
    /// Navigate, Submit and Back of the view manager leave the frame to it. Holds into the frame after the last claim,
    /// so the order of updates within a frame does not matter.
    /// </summary>
    public bool IsKeyboardCaptured => _keyboardFrame >= _ui.Frame - 1;

    /// <summary>Whether a control takes Back for itself now (an open option list closes, the view stays).</summary>
    public bool IsBackCaptured => IsKeyboardCaptured || _backFrame >= _ui.Frame - 1;

    /// <summary>Claims the keyboard for this frame and the next; a control calls it every frame it needs it.</summary>
    public void CaptureKeyboard() => _keyboardFrame = _ui.Frame;

    /// <summary>Claims Back for this frame and the next.</summary>
    public void CaptureBack() => _backFrame = _ui.Frame;

    /// <summary>Keeps <see cref="Navigate"/> under <paramref name="root"/> for this frame and the next (an open option list).</summary>
    public void CaptureNavigation(SceneObject root)
    {
        _navigationCapture = root;
        _navigationFrame = _ui.Frame;
    }

    /// <summary>Whether the mouse feeds pointer 0 (off in tests that script pointers alone).</summary>
    public bool UseMouse { get; set; } = true;

    /// <summary>Sets a scripted pointer (a touch) for the next processing; <paramref name="pressed"/> false then <see cref="RemovePointer"/> lifts it.</summary>
    public void SetPointer(int pointerId, Vector2 screenPosition, bool pressed)
    {
        var p = PointerOf(pointerId);
        p.NextPosition = screenPosition;
        p.NextPressed = pressed;
        p.Scripted = true;
    }

    /// <summary>Ends a scripted pointer: its press, if any, is released where it is, and its hover exits.</summary>
    public void RemovePointer(int pointerId)
    {
        if (_pointers.TryGetValue(pointerId, out var p))
        {
            p.NextPressed = false;
            p.Removing = true;
        }
    }

    /// <summary>The state of a pointer that has been seen, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p.Data : null;

    /// <summary>Whether any pointer (the mouse's left button, a touch) is down, as of the last processing.</summary>
    public bool IsAnyPointerPressed
    {
        get
        {
            foreach (var p in _pointers.Values)
            {
                if (p.Data.IsPressed)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether a pointer is over a raycast target of the interface now (what input behind the interface asks first).</summary>
    public bool IsPointerOverUi(int pointerId = 0) => _pointers.TryGetValue(pointerId, out var p) && p.Data.Hovered != null;

    /// <summary>Makes <paramref name="obj"/> the selected object (null: none), sending deselect and select.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (obj == Selected)
        {
            return;
        }

        var old = Selected;
        Selected = obj;
        if (old is { IsDestroyed: false })
        {
            Execute<IDeselectHandler>(old, static (h, _) => h.OnDeselect(), null);
        }

        if (obj != null)
        {
            Execute<ISelectHandler>(obj, static (h, _) => h.OnSelect(), null);
        }
    }

    /// <summary>A press of <paramref name="target"/> as if a pointer went down and up on it: down, up and click bubble from it.</summary>
    public void Press(SceneObject target)
    {
        var data = new PointerEventData(-1) { Position = ScreenCentre(target), PressPosition = ScreenCentre(target), EligibleForClick = true, RawPointerPress = target };
        var down = ExecuteHierarchy<IPointerDownHandler>(target, static (h, d) => h.OnPointerDown(d!), data);
        data.PointerPress = down ?? HandlerOf<IPointerClickHandler>(target);
        if (data.PointerPress is { } press)
        {
            Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d!), data);
            if (HandlerOf<IPointerClickHandler>(target) == press)
            {
                Execute<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d!), data);
            }
        }
    }

    /// <summary>Submits the selected object (a button presses); false when nothing is selected or nothing handles it.</summary>
    public bool Submit()
    {
        DropStaleSelection();
        return Selected != null && ExecuteHierarchy<ISubmitHandler>(Selected, static (h, _) => h.OnSubmit(), null) != null;
    }

    /// <summary>
    /// Moves the selection one step in <paramref name="direction"/> (screen axes, y up) to the nearest selectable
    /// that lies that way; with nothing selected, selects the first selectable of <see cref="NavigationRoot"/>.
    /// </summary>
    public bool Navigate(Vector2 direction)
    {
        DropStaleSelection();
        var root = Scope;
        var from = Selected?.GetComponent<Selectable>();
        if (from == null || (root != null && !from.SceneObject.IsUnder(root)))
        {
            var first = Selectable.FirstIn(_ui, root);
            SetSelected(first?.SceneObject);
            return first != null;
        }

        if (direction.LengthSquared() < 1e-6f)
        {
            return false;
        }

        var next = from.FindSelectable(Vector2.Normalize(direction), root);
        if (next == null)
        {
            return false;
        }

        SetSelected(next.SceneObject);
        return true;
    }

    // Where navigation looks now: a captured root while its claim holds, else the view manager's.
    private SceneObject? Scope =>
        _navigationFrame >= _ui.Frame - 1 && _navigationCapture is { IsDestroyed: false, IsDestroying: false } captured ? captured : NavigationRoot;

    /// <summary>Reads the pointers and sends their events; the frame loop runs it first in every update.</summary>
    public void Process()
    {
        DropStaleSelection();
        if (UseMouse && _input != null)
        {
            var mouse = PointerOf(0);
            mouse.NextPosition = new Vector2(_input.PointerPosition.X, _ui.ScreenSize.Y - _input.PointerPosition.Y);
            mouse.NextPressed = _input.IsDown(MouseButton.Left);
            mouse.NextScroll = _input.Wheel;
            FeedSecondTouch(_input);
        }

        _ids.Clear();
        foreach (var id in _pointers.Keys)
        {
            _ids.Add(id);
        }

        foreach (var id in _ids)
        {
            var p = _pointers[id];
            if (!p.Scripted && !(UseMouse && _input != null && id == 0))
            {
                continue;
            }

            ProcessPointer(p);
            if (p.Removing)
            {
                UpdateHover(p.Data, null);
                _pointers.Remove(id);
            }
        }
    }

    /// <summary>The pointer id of the input's second finger (scripted input; the mouse is pointer 0).</summary>
    public const int SecondTouchPointer = 1;

    // The second finger is a pointer while it touches, and lifts (then goes) when it leaves.
    private void FeedSecondTouch(InputState input)
    {
        if (input.IsSecondTouchDown)
        {
            var p = PointerOf(SecondTouchPointer);
            p.NextPosition = new Vector2(input.SecondTouchPosition.X, _ui.ScreenSize.Y - input.SecondTouchPosition.Y);
            p.NextPressed = true;
            p.Scripted = true;
            p.FromInput = true;
        }
        else if (_pointers.TryGetValue(SecondTouchPointer, out var p) && p.FromInput)
        {
            RemovePointer(SecondTouchPointer);
        }
    }

    private void ProcessPointer(Pointer p)
    {
        var data = p.Data;
        data.Delta = p.NextPosition - data.Position;
        data.Position = p.NextPosition;
        data.ScrollDelta = p.NextScroll;
        p.NextScroll = 0f;
        var hit = p.Removing ? null : RaycastObject(data.Position);
        UpdateHover(data, hit);

        if (p.NextPressed && !data.IsPressed)
        {
            data.IsPressed = true;
            data.PressPosition = data.Position;
            data.RawPointerPress = hit;
            data.EligibleForClick = true;
            data.Dragging = false;
            var down = hit == null ? null : ExecuteHierarchy<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d!), data);
            data.PointerPress = down ?? (hit == null ? null : HandlerOf<IPointerClickHandler>(hit));
            data.PointerDrag = hit == null ? null : HandlerOf<IDragHandler>(hit);
            if (Selected != null && data.PointerPress?.GetComponent<Selectable>() == null && hit?.GetComponentInParent<Selectable>() == null)
            {
                SetSelected(null);
            }
        }

        if (data.IsPressed && data.PointerDrag is { } drag)
        {
            if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
            {
                data.Dragging = true;
                data.EligibleForClick = false;
                Execute<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d!), data);
            }

            if (data.Dragging && data.Delta != Vector2.Zero)
            {
                Execute<IDragHandler>(drag, static (h, d) => h.OnDrag(d!), data);
            }
        }

        if (!p.NextPressed && data.IsPressed)
        {
            data.IsPressed = false;
            if (data.PointerPress is { IsDestroyed: false } press)
            {
                Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d!), data);
                if (data.EligibleForClick && hit != null && HandlerOf<IPointerClickHandler>(hit) == press)
                {
                    Execute<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d!), data);
                }
            }

            if (data.Dragging && data.PointerDrag is { IsDestroyed: false } dragged)
            {
                Execute<IEndDragHandler>(dragged, static (h, d) => h.OnEndDrag(d!), data);
            }

            data.PointerPress = null;
            data.PointerDrag = null;
            data.Dragging = false;
        }

        if (data.ScrollDelta != 0f && hit != null)
        {
            ExecuteHierarchy<IScrollHandler>(hit, static (h, d) => h.OnScroll(d!), data);
        }
    }

    private SceneObject? RaycastObject(Vector2 position)
    {
        _hits.Clear();
        _ui.RaycastAll(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0].SceneObject : null;
        _hits.Clear();
        return hit;
    }

    // Exit goes to the objects the pointer left, innermost first; enter to those it reached, outermost first.
    private void UpdateHover(PointerEventData data, SceneObject? hit)
    {
        var old = data.Hovered;
        if (old == hit)
        {
            return;
        }

        data.Hovered = hit;
        _chain.Clear();
        for (var o = hit; o != null; o = o.Parent)
        {
            _chain.Add(o);
        }

        for (var o = old; o != null; o = o.Parent)
        {
            if (_chain.Contains(o))
            {
                break;
            }

            if (!o.IsDestroyed)
            {
                Execute<IPointerExitHandler>(o, static (h, d) => h.OnPointerExit(d!), data);
            }
        }

        for (var i = _chain.Count - 1; i >= 0; i--)
        {
            var o = _chain[i];
            if (old == null || !old.IsUnder(o))
            {
                Execute<IPointerEnterHandler>(o, static (h, d) => h.OnPointerEnter(d!), data);
            }
        }

        _chain.Clear();
    }

    private void DropStaleSelection()
    {
        if (Selected is { } s && (s.IsDestroying || s.IsDestroyed || !s.ActiveInHierarchy))
        {
            Selected = null;
        }
    }

    private static SceneObject? HandlerOf<T>(SceneObject start)
        where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private SceneObject? ExecuteHierarchy<T>(SceneObject start, Action<T, PointerEventData?> call, PointerEventData? data)
        where T : class
    {
        var target = HandlerOf<T>(start);
        if (target != null)
        {
            Execute(target, call, data);
        }

        return target;
    }

    // Every enabled handler on the object, in component order; one that throws is logged and the others still run.
    private void Execute<T>(SceneObject target, Action<T, PointerEventData?> call, PointerEventData? data)
        where T : class
    {
        var start = _handlers.Count;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                _handlers.Add(components[i]);
            }
        }

        for (var i = start; i < _handlers.Count; i++)
        {
            try
            {
                call((_handlers[i] as T)!, data);
            }
            catch (Exception e)
            {
                Log.Exception($"[ui] {typeof(T).Name} of '{target.Path}' failed: {e.Message}", e);
            }
        }

        _handlers.RemoveRange(start, _handlers.Count - start);
    }

    private static Vector2 ScreenCentre(SceneObject obj) =>
        obj.GetComponent<RectTransform>() is { } rect ? rect.ScreenBounds().Center : Vector2.Zero;

    private Pointer PointerOf(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new Pointer(id);
            _pointers.Add(id, p);
        }

        return p;
    }

    private sealed class Pointer(int id)
    {
        public PointerEventData Data { get; } = new(id);

        public Vector2 NextPosition { get; set; }

        public bool NextPressed { get; set; }

        public float NextScroll { get; set; }

        public bool Scripted { get; set; }

        /// <summary>Fed from the input's second finger rather than set by a script.</summary>
        public bool FromInput { get; set; }

        public bool Removing { get; set; }
    }
}
