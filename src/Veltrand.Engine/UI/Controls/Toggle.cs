/*
 * Clicks, submits and assignments to the value all end in one setter, which ignores an unchanged
 * value, stores a new one, switches the check graphic and only then tells listeners.
 */
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;

namespace Veltrand.Engine.UI.Controls;

/// <summary>An on/off control: a click or submit flips <see cref="IsOn"/>; its check graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    [SerializeField]
    public Graphic? Graphic { get; set; }

    [SerializeField]
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public UiEventOf<bool> OnValueChanged { get; } = new();

    /// <summary>Sets the value without notifying listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData) => Flip();

    public void OnSubmit() => Flip();

    /// <summary>
    /// Neither assigning Graphic nor setting an unchanged value touches the check, so a toggle that
    /// starts off needs this to hide it.
    /// </summary>
    protected override void Awake() => ShowCheck();

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // Stored before the listeners run, so one that reads IsOn sees the new value and one that
        // sets the same value again stops at the test above.
        _isOn = value;
        ShowCheck();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowCheck()
    {
        if (Graphic != null)
        {
            Graphic.Enabled = _isOn;
        }
    }
}
