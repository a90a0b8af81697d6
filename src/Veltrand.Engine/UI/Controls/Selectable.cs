using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;

namespace Veltrand.Engine.UI.Controls;

/// <summary>
/// A control with five states (normal, highlighted under the pointer, pressed, selected, disabled) shown by tinting
/// its target graphic; <see cref="StateTransition"/> runs after each change of state, for effects of its own (a
/// button that scales). Interactable only while it and every canvas group above it are. Takes part in navigation.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _inside;
    private bool _down;
    private bool _selected;
    private bool _recolour;
    private Color _normalColor = Color.White;
    private Color _highlightedColor = new(0.96f, 0.96f, 0.96f);
    private Color _pressedColor = new(0.78f, 0.78f, 0.78f);
    private Color _selectedColor = new(0.9f, 0.95f, 1f);
    private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [SerializeField]
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic the states tint; the first graphic on this object when not set.</summary>
    [SerializeField]
    public Graphic? TargetGraphic { get; set; }

    [SerializeField]
    public Color NormalColor
    {
        get => _normalColor;
        set => SetColour(ref _normalColor, value);
    }

    [SerializeField]
    public Color HighlightedColor
    {
        get => _highlightedColor;
        set => SetColour(ref _highlightedColor, value);
    }

    [SerializeField]
    public Color PressedColor
    {
        get => _pressedColor;
        set => SetColour(ref _pressedColor, value);
    }

    [SerializeField]
    public Color SelectedColor
    {
        get => _selectedColor;
        set => SetColour(ref _selectedColor, value);
    }

    [SerializeField]
    public Color DisabledColor
    {
        get => _disabledColor;
        set => SetColour(ref _disabledColor, value);
    }

    public SelectionState CurrentState { get; private set; }

    /// <summary>Runs after the built-in tint of every state change, with the new state.</summary>
    public event Action<Selectable, SelectionState>? StateTransition;

    /// <summary>Interactable itself and not turned off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
        {
            return false;
        }

        for (var o = SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>Makes this control the selected object of its event system.</summary>
    public void Select() => SceneObject.Manager.Ui.Events?.SetSelected(SceneObject);

    public virtual void OnPointerEnter(PointerEventData eventData) => _inside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _inside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        _down = true;
        Select();
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _down = false;

    public virtual void OnSelect() => _selected = true;

    public virtual void OnDeselect() => _selected = false;

    /// <summary>The nearest interactable selectable from this one in <paramref name="direction"/> (unit, screen y up), under <paramref name="root"/> when given.</summary>
    public Selectable? FindSelectable(Vector2 direction, SceneObject? root)
    {
        var all = SceneObject.Manager.Ui.Selectables;
        var from = Centre();
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        for (var i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (other == this || !other.IsInteractable() || (root != null && !other.SceneObject.IsUnder(root)))
            {
                continue;
            }

            var to = other.Centre() - from;
            var along = Vector2.Dot(direction, to);
            if (along <= 0f)
            {
                continue;
            }

            var score = along / to.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }

        return best;
    }

    /// <summary>The interactable selectable nearest the top-left of the screen under <paramref name="root"/> (everywhere when null).</summary>
    internal static Selectable? FirstIn(UiSystem ui, SceneObject? root)
    {
        Selectable? best = null;
        var bestKey = float.PositiveInfinity;
        var all = ui.Registry.Selectables;
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsInteractable() || (root != null && !s.SceneObject.IsUnder(root)))
            {
                continue;
            }

            var c = s.Centre();
            var key = (-c.Y * 10000f) + c.X;
            if (key < bestKey)
            {
                bestKey = key;
                best = s;
            }
        }

        return best;
    }

    protected override void OnEnable() => Refresh(instant: true);

    protected override void OnDisable()
    {
        _inside = false;
        _down = false;
        _selected = false;
        Refresh(instant: true);
    }

    protected override void LateUpdate() => Refresh(instant: false);

    /// <summary>Shows a state: the built-in tint, then <see cref="StateTransition"/>.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var target = TargetGraphic ?? GetComponent<Graphic>();
        if (target != null)
        {
            target.Tint = state switch
            {
                SelectionState.Highlighted => HighlightedColor,
                SelectionState.Pressed => PressedColor,
                SelectionState.Selected => SelectedColor,
                SelectionState.Disabled => DisabledColor,
                _ => NormalColor,
            };
        }

        StateTransition?.Invoke(this, state);
    }

    private void Refresh(bool instant)
    {
        var state = !IsInteractable() ? SelectionState.Disabled
            : _down ? SelectionState.Pressed
            : _inside ? SelectionState.Highlighted
            : _selected ? SelectionState.Selected
            : SelectionState.Normal;
        if (state == CurrentState && !instant && !_recolour)
        {
            return;
        }

        _recolour = false;
        CurrentState = state;
        DoStateTransition(state, instant);
    }

    // A colour changed after the control went live shows at the next refresh.
    private void SetColour(ref Color field, Color value)
    {
        field = value;
        _recolour = true;
    }

    private Vector2 Centre() => GetComponent<RectTransform>() is { } rect ? rect.ScreenBounds().Center : Vector2.Zero;

    internal override void OnLiveChanged(bool live) => SceneObject.Manager.Ui.Selectables.Set(this, live);
}
