using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;

namespace Veltrand.Engine.UI.Controls;

/// <summary>
/// A one-line text field. A click (the caret goes where it was) or Submit on the selected field (the caret at the
/// end) starts editing: the frame's typed characters go in at the caret (up to <see cref="CharacterLimit"/> when
/// above 0); Backspace and Delete remove the character before and after it, Left and Right move it, Home and End
/// jump (held, these repeat after half a second). Enter or leaving the field ends the edit, Escape (or a pad's east
/// button) ends it with the text from before. <see cref="OnEndEdit"/> reports the text when an edit ends. While
/// editing, the field holds the keyboard (<see cref="EventSystem.IsKeyboardCaptured"/>), so keys meant for the text
/// neither move the selection nor close the view. Its text shows as plain text, never as markup.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    private const string CaretMark = "|";

    /// <summary>Seconds a held editing key waits before it repeats, then between repeats.</summary>
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private static readonly Key[] EditingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End];

    private string _text = string.Empty;
    private string _before = string.Empty;
    private int _caret;
    private Key _heldKey;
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

    /// <summary>Where typing goes in, as an index into <see cref="Text"/>.</summary>
    public int CaretPosition => _caret;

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
        _caret = _text.Length;
        _heldKey = Key.None;
        _enterHeld = SceneObject.Manager.Ui.System?.Input?.IsDown(Key.Enter) == true;
        _before = _text;
        Select();
        Events?.CaptureKeyboard();
        Show();
    }

    /// <summary>Ends editing, keeping the text, and reports it.</summary>
    public void DeactivateInputField() => EndEdit(cancel: false);

    /// <summary>Starts editing, the caret going where the click was in the text.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        var wasFocused = IsFocused;
        ActivateInputField();
        if (IsFocused)
        {
            PlaceCaret(eventData.Position, wasFocused ? _caret : -1);
        }
    }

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
            Insert(typed);
        }

        RepeatEditingKeys(input);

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

    private void Insert(ReadOnlySpan<char> typed)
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
            var text = string.Concat(_text.AsSpan(0, _caret), typed[..take], _text.AsSpan(_caret));
            _caret += take;
            Set(text, notify: true);
        }
    }

    // A press acts at once; held, the key acts again after a delay and then at a steady pace.
    private void RepeatEditingKeys(InputState input)
    {
        foreach (var key in EditingKeys)
        {
            if (input.WasPressed(key))
            {
                _heldKey = key;
                _held = 0f;
                _repeatAt = RepeatDelay;
                Edit(key);
                return;
            }
        }

        if (_heldKey == Key.None || !input.IsDown(_heldKey))
        {
            _heldKey = Key.None;
            return;
        }

        _held += Time.UnscaledDeltaTime;
        for (; _held >= _repeatAt; _repeatAt += RepeatInterval)
        {
            Edit(_heldKey);
        }
    }

    private void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace when _caret > 0:
                var before = Step(-1);
                var cut = _text.Remove(_caret + before, -before);
                _caret += before;
                Set(cut, notify: true);
                break;
            case Key.Delete when _caret < _text.Length:
                Set(_text.Remove(_caret, Step(1)), notify: true);
                break;
            case Key.Left:
                _caret += Step(-1);
                Show();
                break;
            case Key.Right:
                _caret += Step(1);
                Show();
                break;
            case Key.Home:
                _caret = 0;
                Show();
                break;
            case Key.End:
                _caret = _text.Length;
                Show();
                break;
        }
    }

    // The caret goes before the first character whose middle lies right of the point (a one-line text reads left
    // to right); the last layout showed the caret mark at markAt, or none for -1.
    private void PlaceCaret(Vector2 screenPoint, int markAt)
    {
        if (TextComponent?.RectTransform is not { } rect || !rect.ScreenPointToLocal(screenPoint, out var local))
        {
            return;
        }

        var caret = _text.Length;
        foreach (ref readonly var glyph in TextComponent.Layout.Glyphs)
        {
            var index = glyph.CharIndex;
            if (glyph.Line < 0 || index == markAt)
            {
                continue;
            }

            index -= markAt >= 0 && index > markAt ? 1 : 0;
            if (index < _text.Length && local.X < glyph.Cell.Center.X)
            {
                caret = index;
                break;
            }
        }

        _caret = caret;
        Show();
    }

    // One character from the caret in a direction, in chars: a pair outside the basic plane counts as one.
    private int Step(int direction)
    {
        if (direction < 0)
        {
            return _caret == 0 ? 0 : _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? -2 : -1;
        }

        return _caret >= _text.Length ? 0 : _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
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
        _caret = IsFocused ? Math.Clamp(_caret, 0, value.Length) : value.Length;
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
            TextComponent.Text = IsFocused ? _text.Insert(_caret, CaretMark) : _text;
        }

        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0 && !IsFocused;
        }
    }
}
