/*
 * Edits a text field through scripted typing, key presses and clicks, checking its text, caret,
 * focus and end-of-edit events. The constructor builds the field with a text element and a
 * placeholder, plus an image elsewhere to click on. Input is written to the backend's next
 * snapshot and takes effect when the stage runs a frame, which the Type and Press helpers do
 * themselves. While an edit is active the shown text contains a caret mark that the field's own
 * text does not, so the tests often check both.
 */
using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.Engine.Tests.UI;

/// <summary>A text field typed into through the input snapshot, as the window's typed characters arrive.</summary>
public sealed class InputFieldTests : IDisposable
{
    private readonly ScriptedInputBackend _input = new();
    private readonly UiStage _stage;
    private readonly InputField _field;
    private readonly TextElement _placeholder;
    /// <summary>
    /// Gets one entry for each end of an edit, so it shows both the final text and that the event
    /// came only once.
    /// </summary>
    private readonly List<string> _ended = [];

    public InputFieldTests()
    {
        _stage = new UiStage(2400, 1080, _input);
        var rect = UiStage.Element(_stage.Root, "name", new Vector2(600, 100));
        rect.SceneObject.AddComponent<Image>();
        var text = UiStage.Element(rect.SceneObject, "text", new Vector2(600, 100)).SceneObject.AddComponent<TextElement>();
        _placeholder = UiStage.Element(rect.SceneObject, "hint", new Vector2(600, 100)).SceneObject.AddComponent<TextElement>();
        _placeholder.Text = "Your name";
        _field = rect.SceneObject.AddComponent<InputField>();
        _field.TextComponent = text;
        _field.Placeholder = _placeholder;
        _field.OnEndEdit.AddListener(_ended.Add);
        // Lies 800 units left of the middle, clear of the field, so that a click at x 400 lands on
        // something else.
        UiStage.Element(_stage.Root, "elsewhere", new Vector2(200, 200), position: new Vector2(-800, 0)).SceneObject.AddComponent<Image>();
        _stage.Frame();
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void AClickStartsAnEditThatTakesTypedTextAndBackspaceUntilEnterEndsIt()
    {
        Assert.True(_placeholder.Enabled);
        Click(new Vector2(1200, 540));
        Assert.True(_field.IsFocused);
        Assert.False(_placeholder.Enabled);
        Assert.True(_stage.Events.IsKeyboardCaptured);

        Type("Иван \U0001F697");
        Assert.Equal("Иван \U0001F697", _field.Text);
        // The bar is the caret, drawn as part of the shown text only.
        Assert.Equal("Иван \U0001F697|", _field.TextComponent!.Text);

        // The car is two chars and goes with one Backspace.
        Press(Key.Backspace);
        Assert.Equal("Иван ", _field.Text);

        Press(Key.Enter);
        Assert.False(_field.IsFocused);
        Assert.Equal(["Иван "], _ended);
        Assert.Equal("Иван ", _field.TextComponent.Text);

        // The capture holds into the frame after the edit ended, then lets go.
        _stage.Frame();
        _stage.Frame();
        Assert.False(_stage.Events.IsKeyboardCaptured);
    }

    [Fact]
    public void TheCaretMovesAndTypingAndDeletingHappenAtIt()
    {
        _field.Text = "Raly";
        _field.ActivateInputField();
        // Activation puts the caret at the end, so one step left is between "l" and "y", where the
        // missing letter belongs.
        Press(Key.Left);
        Type("l");
        Assert.Equal("Rally", _field.Text);
        Assert.Equal("Rall|y", _field.TextComponent!.Text);

        // Delete at the start removes "R", and the car takes its place. From the end, one step
        // left and a Backspace then remove the second "l", leaving "al|y" after the car.
        Press(Key.Home);
        Press(Key.Delete);
        Type("\U0001F697");
        Press(Key.End);
        Press(Key.Left);
        Press(Key.Backspace);
        Assert.Equal("\U0001F697aly", _field.Text);
        Assert.Equal("\U0001F697al|y", _field.TextComponent.Text);

        // A car outside the basic plane is one step of the caret.
        Press(Key.Home);
        Press(Key.Right);
        Press(Key.Backspace);
        Assert.Equal("aly", _field.Text);
        Assert.Equal(0, _field.CaretPosition);
    }

    [Fact]
    public void AClickInTheTextPutsTheCaretBetweenTheCharactersClicked()
    {
        _field.Text = "Rally";
        _stage.Frame();
        // The gap between glyphs 1 and 2 is caret position 2, as two characters lie before it.
        Click(Between(1, 2));
        Assert.True(_field.IsFocused);
        Assert.Equal(2, _field.CaretPosition);

        // Now the caret mark is in the text; a click between "l" and "y" still finds its place.
        _stage.Frame();
        // The shown text is now "Ra|lly", so glyphs 4 and 5 are the second "l" and "y". The mark
        // itself does not count, which makes the caret position 4 and not 5.
        Click(Between(4, 5));
        Assert.Equal(4, _field.CaretPosition);
        Assert.Equal("Rall|y", _field.TextComponent!.Text);
    }

    [Fact]
    public void AHeldBackspaceRepeatsAfterHalfASecond()
    {
        _field.Text = "Alexandria";
        _field.ActivateInputField();
        _input.Next.SetKey(Key.Backspace, true);

        // The press deletes one; half a second later one more, and another every 0.05 s: four by 0.68 s.
        for (var frame = 1; frame <= 42; frame++)
        {
            _stage.Frame();
            // Frame 29 is just short of half a second, so only the first press has deleted
            // anything.
            if (frame == 29)
            {
                Assert.Equal("Alexandri", _field.Text);
            }
        }

        _input.Next.SetKey(Key.Backspace, false);
        _stage.Frame();
        // One deletion from the press and four from repeating leave five of the ten letters.
        Assert.Equal("Alexa", _field.Text);
    }

    [Fact]
    public void EscapeEndsTheEditWithTheTextFromBefore()
    {
        _field.Text = "Max";
        _field.ActivateInputField();
        Type("imilian");
        Assert.Equal("Maximilian", _field.Text);

        Press(Key.Escape);

        Assert.Equal("Max", _field.Text);
        // Cancelling still raises the end event, with the restored text and not the typed one.
        Assert.Equal(["Max"], _ended);
    }

    [Fact]
    public void AClickElsewhereEndsTheEditKeepingTheText()
    {
        Click(new Vector2(1200, 540));
        Type("Ann");

        Click(new Vector2(400, 540));

        Assert.False(_field.IsFocused);
        Assert.Equal(["Ann"], _ended);
    }

    [Fact]
    public void TypingStopsAtTheCharacterLimitAndMarkupShowsAsTyped()
    {
        _field.CharacterLimit = 10;
        _field.ActivateInputField();
        Type("<size=90>big");
        // The tag takes nine of the ten characters, leaving room for one letter.
        Assert.Equal("<size=90>b", _field.Text);
        _stage.Frame();

        // Every typed character is a glyph of its own (plus the caret): nothing was read as a tag.
        Assert.Equal(11, _field.TextComponent!.Layout.Glyphs.Length);
    }

    [Fact]
    public void TheEnterThatStartsAnEditDoesNotEndItAndTheNextOneDoes()
    {
        // As the view manager submits the selection on Enter, within the frame.
        _field.Select();
        // The component submits the selected field while the same Enter press is still in the
        // input snapshot. The field must not read that press as the end of the edit it has just
        // begun.
        _stage.Root.AddComponent<SubmitOnEnter>();
        Press(Key.Enter);
        Assert.True(_field.IsFocused);

        Type("\U0001F697\U0001F697");
        Assert.Equal("\U0001F697\U0001F697", _field.Text);
        Assert.Empty(_ended);

        Press(Key.Enter);
        Assert.Equal(["\U0001F697\U0001F697"], _ended);
    }

    [Fact]
    public void AnEmojiCutInHalfByTheLimitIsLeftOut()
    {
        // The limit counts chars. After "ab" one is left but the car needs two, so it is dropped
        // whole and no lone surrogate remains.
        _field.CharacterLimit = 3;
        _field.ActivateInputField();
        Type("ab\U0001F697");
        Assert.Equal("ab", _field.Text);
    }

    [Fact]
    public void NothingIsTypedIntoAFieldThatIsNotBeingEdited()
    {
        Type("abc");
        Assert.Equal(string.Empty, _field.Text);
        Assert.Empty(_ended);
    }

    /// <summary>
    /// Submits the selection on Enter unless a control has captured the keyboard. Without that
    /// check the second Enter, meant to end the edit, would also submit the field again.
    /// </summary>
    private sealed class SubmitOnEnter : Engine.Scenes.Component
    {
        protected override void Update()
        {
            if (SceneObject.Manager.Ui.System?.Input?.WasPressed(Key.Enter) == true && !SceneObject.Manager.Ui.Events!.IsKeyboardCaptured)
            {
                SceneObject.Manager.Ui.Events.Submit();
            }
        }
    }

    // The screen point between the glyphs at these indices of the text as last laid out.
    private Vector2 Between(int left, int right)
    {
        // Needs a frame after the last change of text, since it reads the finished layout. The
        // midpoint is in the text's local space and has to be transformed into screen space for
        // the pointer.
        var text = _field.TextComponent!;
        var glyphs = text.Layout.Glyphs;
        var x = (glyphs[left].Cell.XMax + glyphs[right].Cell.X) / 2f;
        return Vector2.Transform(new Vector2(x, glyphs[left].Cell.Center.Y), text.RectTransform!.LocalToScreen);
    }

    private void Click(Vector2 at)
    {
        _stage.Pointer(at, pressed: true);
        _stage.Pointer(at, pressed: false);
    }

    private void Type(string text)
    {
        _input.Next.Type(text);
        _stage.Frame();
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next. Pressing the same key again is then
    /// a new press, and the hold is too short to start repeating.
    /// </summary>
    private void Press(Key key)
    {
        _input.Next.SetKey(key, true);
        _stage.Frame();
        _input.Next.SetKey(key, false);
        _stage.Frame();
    }
}
