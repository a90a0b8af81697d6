using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;

namespace Veltrand.Engine.UI.Controls;

/// <summary>
/// A one-line text field. A click, or Submit on the selected field, starts editing: the frame's typed characters
/// are added at the end (up to <see cref="CharacterLimit"/> when above 0), Backspace removes the last one (held, it
/// repeats after half a second), Enter or
/// leaving the field ends the edit, Escape (or a pad's east button) ends it with the text from before. <see cref="OnEndEdit"/> reports the
/// text when an edit ends. While editing, the field holds the keyboard (<see cref="EventSystem.IsKeyboardCaptured"/>),
/// so keys meant for the text neither move the selection nor close the view. Its text shows as plain text, never as
/// markup.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    private const char Caret = '|';

    /// <summary>Seconds a held Backspace waits before it repeats, then between repeats.</summary>
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private string _text = string.Empty;
    private string _before = string.Empty;
    private float _held;
    private float _repeatAt;
    private bool _enterHeld;

    /// <summary>The element that shows the text (and the caret while editing).</summary>
    [SerializeField]
    public TextElement? TextComponent { get; set; }

    /// <summary>Shown while the text is empty and the field is not being edited.</summary>
    [SerializeField]
    public Graphic? Placeholder { get; set; }

    /// <summary>The most characters typing may reach; 0: no limit.</summary>
    [SerializeField]
    public int CharacterLimit { get; set; }

    [SerializeField]
    public string Text
    {
        get => _text;
        set => Set(value, notify: true);
    }

    public bool IsFocused { get; private set; }

    public UiEventOf<string> OnValueChanged { get; } = new();

    public UiEventOf<string> OnEndEdit { get; } = new();

    /// <summary>Sets the text without notifying listeners.</summary>
    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    /// <summary>Starts editing (and selects the field).</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        IsFocused = true;
        _enterHeld = SceneObject.Manager.Ui.System?.Input?.IsDown(Key.Enter) == true;
        _before = _text;
        Select();
        Events?.CaptureKeyboard();
        Show();
    }

    /// <summary>Ends editing, keeping the text, and reports it.</summary>
    public void DeactivateInputField() => EndEdit(cancel: false);

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSubmit() => ActivateInputField();

    public override void OnDeselect()
    {
        base.OnDeselect();
        EndEdit(cancel: false);
    }

    protected override void Awake() => Show();

    protected override void Update()
    {
        if (!IsFocused || SceneObject.Manager.Ui.System?.Input is not { } input)
        {
            return;
        }

        Events?.CaptureKeyboard();
        if (input.WasPressed(Key.Escape) || input.GetGamepadButton(GamepadButton.East) > 0.5f)
        {
            EndEdit(cancel: true);
            return;
        }

        var typed = input.TypedCharacters;
        if (typed.Length > 0)
        {
            var room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - _text.Length) : typed.Length;
            var take = Math.Min(room, typed.Length);

            // Half a surrogate pair is no character.
            if (take > 0 && take < typed.Length && char.IsHighSurrogate(typed[take - 1]))
            {
                take--;
            }

            if (take > 0)
            {
                Set(string.Concat(_text, typed[..take]), notify: true);
            }
        }

        if (input.WasPressed(Key.Backspace))
        {
            _held = 0f;
            _repeatAt = RepeatDelay;
            DeleteLast();
        }
        else if (input.IsDown(Key.Backspace))
        {
            _held += Time.UnscaledDeltaTime;
            for (; _held >= _repeatAt; _repeatAt += RepeatInterval)
            {
                DeleteLast();
            }
        }

        // The Enter that submitted the field to start the edit does not end it; the next one does.
        _enterHeld &= input.IsDown(Key.Enter);
        if (input.WasPressed(Key.Enter) && !_enterHeld)
        {
            EndEdit(cancel: false);
        }
    }

    protected override void OnDisable()
    {
        EndEdit(cancel: false);
        base.OnDisable();
    }

    private EventSystem? Events => SceneObject.Manager.Ui.Events;

    private void DeleteLast()
    {
        if (_text.Length == 0)
        {
            return;
        }

        // A character outside the basic plane is two chars and goes as one.
        var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        Set(_text[..^cut], notify: true);
    }

    private void EndEdit(bool cancel)
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        Events?.CaptureKeyboard();
        if (cancel)
        {
            Set(_before, notify: true);
        }

        Show();
        OnEndEdit.Invoke(_text);
    }

    private void Set(string value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit && IsFocused)
        {
            value = value[..CharacterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        Show();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void Show()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Text = IsFocused ? _text + Caret : _text;
        }

        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0 && !IsFocused;
        }
    }
}
