/*
 * Sends scripted key, button and stick input through the interface and checks which view answers
 * it. `Open` shows a view and runs a frame, `Back` taps the given key or button, and `Push` moves
 * the selection one step and lets go. The results are read from `Manager.Widgets`, the open views
 * in order, and from the event system's selected object. Views made from "test/Closable" close on
 * Back, while those from "test/Plain" let it pass.
 */
using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.UIBase;

/// <summary>Back, Navigate and Submit through the interface's input actions, from scripted keys and a scripted pad.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class BackRoutingTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Each row fills one of the two inputs and leaves the other null, so the same test runs once
    /// by key and once by pad.
    /// </summary>
    public static TheoryData<Key?, GamepadButton?> BackInputs => new() { { Key.Escape, null }, { null, GamepadButton.East } };

    private UIViewManager Manager => _ui.Manager;

    [Theory]
    [MemberData(nameof(BackInputs))]
    public void BackClosesTheTopPopupAndLeavesTheScreen(Key? key, GamepadButton? button)
    {
        var screen = Open("Screen", UIViewType.Screen, "test/Closable");
        var popup = Open("Popup", UIViewType.Popup, "test/Closable");
        Back(key, button);
        Assert.Equal([screen], Manager.Widgets);
        Assert.DoesNotContain(popup, Manager.Widgets);
    }

    [Fact]
    public void AKindWhoseTopViewTakesNoBackPassesItDownAndItsLowerViewsAreNeverAsked()
    {
        var screen = Open("Screen", UIViewType.Screen, "test/Closable");
        Open("Panel", UIViewType.Panel, "test/Closable");
        var lowerPopup = Open("Lower", UIViewType.Popup, "test/Closable");
        var plainPopup = Open("Plain", UIViewType.Popup);

        // The popups are asked first, but only through their top view. Plain does not take Back,
        // so Lower is skipped although it could close, and the panel closes instead. The second
        // Back closes the screen in the same way, and the third finds nothing that takes it, so
        // both popups stay.
        Back(Key.Escape);
        Assert.Equal([screen, lowerPopup, plainPopup], Manager.Widgets);
        Back(Key.Escape);
        Assert.Equal([lowerPopup, plainPopup], Manager.Widgets);
        Back(Key.Escape);
        Assert.Equal([lowerPopup, plainPopup], Manager.Widgets);
    }

    [Fact]
    public void OfTwoPopupsOnlyTheLastOpenedIsAskedAndAReopenedOneComesBackOnTop()
    {
        var first = Open("First", UIViewType.Popup, "test/Closable");
        var second = Open("Second", UIViewType.Popup, "test/Closable");
        Back(Key.Escape);
        Assert.Equal([first], Manager.Widgets);

        // Second comes back above First. First is then hidden and shown again, which moves it to
        // the top, so the next Back closes First and leaves Second.
        Open(second);
        Manager.Hide(first);
        _ui.Frame();
        Open(first);
        Back(Key.Escape);
        Assert.Equal([second], Manager.Widgets);
    }

    [Fact]
    public void TheHomeScreenTakesBackAndDoesNothing()
    {
        _ui.Host.Scenes.Library.Add("test/Home", """
            { "objects": [ { "name": "Home", "components": [ { "type": "RectTransform" }, { "type": "EmptyScreen" }, { "type": "HomeScreenBackHandler" } ] } ] }
            """);
        // The template must be in the library before this call, since showing the view
        // instantiates it.
        var home = Open("Home", UIViewType.Screen, "test/Home");
        var panel = Open("Panel", UIViewType.Panel);
        // The panel is plain and passes Back down to the home screen, whose handler takes it and
        // leaves both views open.
        Back(null, GamepadButton.East);
        Assert.Equal([home, panel], Manager.Widgets);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("stick")]
    [InlineData("dpad")]
    public void NavigateMovesTheSelectionInsideTheTopViewAndSubmitPressesIt(string device)
    {
        var behind = Open("Behind", UIViewType.Screen, "test/Closable");
        var closed = Manager.ShowWarningBox("Leave the race?");
        _ui.Frames(2);
        var box = Manager.Widgets.Last();
        var ok = Manager.GetView(box)!.SceneObject.Find("Panel/OK")!;
        var close = Manager.GetView(box)!.SceneObject.Find("Panel/Close")!;

        // The first push only has to select one of the box's two buttons, and the test does not
        // depend on which one.
        Push(device, Vector2.UnitY);
        Assert.Contains(_ui.Host.Ui.Events.Selected, new[] { ok, close });
        var first = _ui.Host.Ui.Events.Selected;
        // OK stands to the left of Close. From OK the push goes right to Close, and the step below
        // brings it back left; from Close the push goes left and is already on OK.
        Push(device, first == ok ? Vector2.UnitX : -Vector2.UnitX);
        Assert.NotEqual(first, _ui.Host.Ui.Events.Selected);
        if (_ui.Host.Ui.Events.Selected != ok)
        {
            Push(device, -Vector2.UnitX);
        }

        Assert.Equal(ok, _ui.Host.Ui.Events.Selected);
        if (device == "keys")
        {
            _ui.Tap(Key.Enter);
        }
        else
        {
            _ui.Tap(button: GamepadButton.South);
        }

        // The task ends when the box has closed, so frames are run until then. The screen behind
        // is still open, so the press did not close it too.
        _ui.RunUntil(closed);
        Assert.True(closed.IsCompletedSuccessfully);
        Assert.Equal([behind], Manager.Widgets);
    }

    [Fact]
    public void AHeldDirectionMovesOnce()
    {
        var closed = Manager.ShowWarningBox("Leave the race?");
        _ui.Frames(2);
        // No empty Press comes between these calls, unlike in `Push`, so the key stays down
        // throughout. The first frame makes a selection and the later ones must leave it where it
        // is.
        _ui.Press([Key.Right]);
        var first = _ui.Host.Ui.Events.Selected;
        Assert.NotNull(first);
        _ui.Press([Key.Right]);
        _ui.Press([Key.Right]);
        Assert.Equal(first, _ui.Host.Ui.Events.Selected);
        Assert.False(closed.IsCompleted);
    }

    /// <summary>
    /// Both controls are paired with both inputs, which gives four cases. The names are those of
    /// the objects in the form's template, and the test finds its target by them.
    /// </summary>
    public static TheoryData<string, Key?, GamepadButton?> CapturingControls => new()
    {
        { "Name", Key.Escape, null }, { "Name", null, GamepadButton.East }, { "Language", Key.Escape, null }, { "Language", null, GamepadButton.East },
    };

    [Theory]
    [MemberData(nameof(CapturingControls))]
    public void BackFirstEndsATextEditOrClosesAnOpenListAndOnlyThenClosesThePopup(string control, Key? key, GamepadButton? button)
    {
        _ui.Host.Scenes.Library.Add("test/Form", """
            { "objects": [ { "name": "Form", "components": [
                { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
                { "type": "EmptyScreen" }, { "type": "ClosableView" } ],
              "children": [
                { "name": "Name", "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [500, 90], "AnchoredPosition": [0, 200] } }, { "type": "Image" }, { "type": "InputField" } ] },
                { "name": "Language", "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [500, 90] } }, { "type": "Image" },
                  { "type": "Dropdown", "fields": { "Options": ["English", "Русский"], "Value": 0 } } ] } ] } ] }
            """);
        var screen = Open("Screen", UIViewType.Screen, "test/Closable");
        var form = Open("Form", UIViewType.Popup, "test/Form");
        var target = Manager.GetView(form)!.SceneObject.Find(control)!;
        _ui.Click(target);
        // The text field has no Dropdown and the list has no InputField. A missing InputField
        // makes the left side null, so the check falls through to the list's own state.
        Assert.True(target.GetComponent<Engine.UI.Controls.InputField>()?.IsFocused ?? target.GetComponent<Engine.UI.Controls.Dropdown>()!.IsExpanded);

        // Keys meant for the text move no selection.
        var selected = _ui.Host.Ui.Events.Selected;
        if (control == "Name")
        {
            _ui.Tap(Key.Down);
            Assert.Equal(selected, _ui.Host.Ui.Events.Selected);
        }

        // The first Back is used up by the control, so the popup stays open and only the edit or
        // the list ends. The second one then reaches the popup, and the screen below stays
        // although it could close as well.
        Back(key, button);
        Assert.Equal([screen, form], Manager.Widgets);
        Assert.False(target.GetComponent<Engine.UI.Controls.InputField>()?.IsFocused ?? target.GetComponent<Engine.UI.Controls.Dropdown>()!.IsExpanded);

        Back(key, button);
        Assert.Equal([screen], Manager.Widgets);
    }

    private UIViewConfig Open(string name, UIViewType type, string template = "test/Plain") => Open(UiHarness.Config(name, type, template));

    /// <summary>
    /// The frame lets the view finish opening before any input is sent. The config is returned
    /// because tests compare it with the manager's list and can show or hide the same view again.
    /// </summary>
    private UIViewConfig Open(UIViewConfig config)
    {
        Manager.Show(config);
        _ui.Frame();
        return config;
    }

    private void Back(Key? key, GamepadButton? button = null)
    {
        _ui.Tap(key, button);
        _ui.Frame();
    }

    /// <summary>
    /// Takes one axis at a time on keys and pad buttons: y decides first, and x counts only when y
    /// is zero. The vector (0, 1) gives Up and (-1, 0) gives Left. The stick gets the vector as it
    /// is.
    /// </summary>
    private void Push(string device, Vector2 direction)
    {
        switch (device)
        {
            case "keys":
                _ui.Press([direction.Y > 0 ? Key.Up : direction.Y < 0 ? Key.Down : direction.X > 0 ? Key.Right : Key.Left]);
                break;
            case "stick":
                _ui.Press(stick: direction);
                break;
            default:
                _ui.Press(buttons: [direction.Y > 0 ? GamepadButton.DpadUp : direction.Y < 0 ? GamepadButton.DpadDown : direction.X > 0 ? GamepadButton.DpadRight : GamepadButton.DpadLeft]);
                break;
        }

        // Letting go of everything makes the next push count as a new move, since a held direction
        // moves the selection only once.
        _ui.Press();
    }
}
