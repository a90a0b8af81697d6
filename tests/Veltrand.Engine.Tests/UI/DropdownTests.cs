/*
 * Drives a three-option dropdown through pointer, keyboard, gamepad and direct calls, checking its
 * list, value, caption, selection and notifications. Build creates the control and lays it out,
 * and the input helpers then act on the screen positions it ended up with. The chosen list is
 * filled only by the value-changed listener, so it tells a user's choice from a silent change.
 * Opening moves the selection into the list and captures Back; closing gives both up again.
 */
using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.Engine.Tests.UI;

/// <summary>A language dropdown opened and chosen from by pointer, keys and Back.</summary>
public sealed class DropdownTests : IDisposable
{
    /// <summary>
    /// Shared with the stage, so changes made to its Next snapshot are what the following frame
    /// reads.
    /// </summary>
    private readonly ScriptedInputBackend _input = new();
    private readonly UiStage _stage;
    private readonly List<int> _chosen = [];

    public DropdownTests() => _stage = new UiStage(2400, 1080, _input);

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void AClickOpensOneItemPerOptionBelowAndAClickOnAnItemChoosesItOnce()
    {
        var dropdown = Build(new Vector2(0, 200));
        var bounds = dropdown.GetComponent<RectTransform>()!.ScreenBounds();

        Click(bounds.Center);

        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Items.Count);
        var second = dropdown.Items[1].GetComponent<RectTransform>()!.ScreenBounds();
        // Screen y grows upwards here, so the item's upper edge must not rise above the dropdown's
        // lower edge. Half a pixel is allowed for rounding.
        Assert.True(second.YMax <= bounds.Y + 0.5f, $"the list opens below: {second} under {bounds}");
        Assert.Equal(bounds.Width, second.Width, 1);
        // The value is 0, so opening selects the first item. After the choice the selection goes
        // back to the dropdown itself.
        Assert.Equal(dropdown.Items[0].SceneObject, _stage.Events.Selected);

        Click(second.Center);

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Русский", dropdown.CaptionText!.Text);
        Assert.Equal([1], _chosen);
        Assert.Equal(dropdown.SceneObject, _stage.Events.Selected);
    }

    [Fact]
    public void NearTheBottomTheListOpensAbove()
    {
        // 480 units below the middle of the stage, too low for the list to fit underneath.
        var dropdown = Build(new Vector2(0, -480));
        var bounds = dropdown.GetComponent<RectTransform>()!.ScreenBounds();
        Click(bounds.Center);

        // The last item is the lowest, so if its bottom edge clears the dropdown the whole list
        // does.
        var last = dropdown.Items[^1].GetComponent<RectTransform>()!.ScreenBounds();
        Assert.True(last.Y >= bounds.YMax - 0.5f, $"the list opens above: {last} over {bounds}");
    }

    [Theory]
    [InlineData("beside")]
    [InlineData("escape")]
    [InlineData("pad")]
    public void TheListClosesWithoutAChoiceAndTakesBackWhileOpen(string how)
    {
        var dropdown = Build(new Vector2(0, 200));
        Click(dropdown.GetComponent<RectTransform>()!.ScreenBounds().Center);
        // While the list is open it owns Back, so closing it does not also trigger a Back action
        // elsewhere.
        Assert.True(_stage.Events.IsBackCaptured);

        switch (how)
        {
            case "beside":
                Click(new Vector2(100, 100));
                break;
            case "escape":
                Hold(s => s.SetKey(Key.Escape, true));
                break;
            default:
                Hold(s =>
                {
                    s.GamepadConnected = true;
                    s.SetGamepadButton(GamepadButton.East, 1f);
                });
                break;
        }

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
        Assert.Empty(_chosen);
        // The capture may outlast the list briefly, so that the press that closed it is not taken
        // as Back by others. Two frames are enough for it to end.
        _stage.Frame();
        _stage.Frame();
        Assert.False(_stage.Events.IsBackCaptured);
    }

    [Fact]
    public void SubmitOpensOnTheChosenItemAndNavigateAndSubmitChooseTheNext()
    {
        var dropdown = Build(new Vector2(0, 200));
        // Starting from 1 rather than 0 shows that the list opens on the current value, not just
        // on its first item.
        dropdown.SetValueWithoutNotify(1);
        dropdown.Select();
        _stage.Events.Submit();
        _stage.Frame();
        Assert.Equal(dropdown.Items[1].SceneObject, _stage.Events.Selected);

        // Negative y moves down, from item 1 to item 2, and Submit then chooses that item.
        _stage.Events.Navigate(new Vector2(0, -1));
        _stage.Events.Submit();
        _stage.Frame();

        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], _chosen);
    }

    [Fact]
    public void NavigationStaysInAnOpenListAndIsFreeOnceItCloses()
    {
        var dropdown = Build(new Vector2(0, 200));
        // A button under the dropdown gives navigation somewhere to escape to if the open list
        // does not hold it.
        var below = UiStage.Element(_stage.Root, "start", new Vector2(500, 90), new Vector2(0, -400));
        below.SceneObject.AddComponent<Image>();
        below.SceneObject.AddComponent<Button>();
        _stage.Frame();
        Click(dropdown.GetComponent<RectTransform>()!.ScreenBounds().Center);

        // From the first of three items two moves reach the last. The other two must leave the
        // selection there.
        for (var i = 0; i < 4; i++)
        {
            _stage.Events.Navigate(new Vector2(0, -1));
            _stage.Frame();
        }

        Assert.Equal(dropdown.Items[^1].SceneObject, _stage.Events.Selected);

        dropdown.Hide();
        // The list has to be gone before the move, which then starts from the dropdown and finds
        // the button below it.
        _stage.Frame();
        _stage.Frame();
        _stage.Events.Navigate(new Vector2(0, -1));
        Assert.Equal(below.SceneObject, _stage.Events.Selected);
    }

    /// <summary>
    /// Three options make 2 the highest index, so 7 becomes 2. Anything below zero becomes -1,
    /// which means no choice and shows an empty caption.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, "")]
    [InlineData(2, 2, "English")]
    [InlineData(7, 2, "English")]
    [InlineData(-4, -1, "")]
    public void AValueSetWithoutNotificationIsKeptInRangeAndShown(int set, int value, string caption)
    {
        var dropdown = Build(new Vector2(0, 200));
        dropdown.SetValueWithoutNotify(set);
        Assert.Equal(value, dropdown.Value);
        Assert.Equal(caption, dropdown.CaptionText!.Text);
        Assert.Empty(_chosen);
    }

    [Fact]
    public void ItemsMadeFromATemplateShowTheOptionsInTheirFirstText()
    {
        // Flag comes before Label but carries no text, so the option must go to the first
        // TextElement found, not to the first child.
        _stage.Host.Scenes.Library.Add("test/Item", """
            { "objects": [ { "name": "Item", "components": [ { "type": "RectTransform" }, { "type": "ShapeGraphic" } ],
              "children": [ { "name": "Flag", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
                            { "name": "Label", "components": [ { "type": "RectTransform" }, { "type": "TextElement" } ] } ] } ] }
            """);
        var dropdown = Build(new Vector2(0, 200));
        dropdown.ItemTemplate = _stage.Host.Scenes.Library.Template("test/Item");
        dropdown.ItemHeight = 70;

        dropdown.Show();
        _stage.Frame();

        Assert.Equal(["Deutsch", "Русский", "English"], dropdown.Items.Select(i => i.SceneObject.Find("Label")!.GetComponent<TextElement>()!.Text));
        // ItemHeight is in canvas units and the bounds are in screen pixels, hence the scale
        // factor.
        Assert.All(dropdown.Items, i => Assert.Equal(70 * _stage.Scale, i.GetComponent<RectTransform>()!.ScreenBounds().Height, 1));
        Click(dropdown.Items[2].GetComponent<RectTransform>()!.ScreenBounds().Center);
        Assert.Equal([2], _chosen);
    }

    [Fact]
    public void AValueGivenBeforeTheOptionsHoldsOnceTheyCome()
    {
        var rect = UiStage.Element(_stage.Root, "quality", new Vector2(500, 90));
        var dropdown = rect.SceneObject.AddComponent<Dropdown>();
        // There are no options yet, so the value cannot be limited to their range. It has to be
        // kept until they are added.
        dropdown.SetValueWithoutNotify(2);
        dropdown.AddOptions(["Low", "Medium", "High", "Ultra"]);
        Assert.Equal(2, dropdown.Value);
        dropdown.ClearOptions();
        // Only index 0 exists now, so the earlier 2 must not survive the change of options.
        dropdown.AddOptions(["Low"]);
        Assert.Equal(0, dropdown.Value);
    }

    /// <summary>
    /// Creates the language dropdown with its first option chosen. The listener is added after the
    /// initial value, so setup leaves nothing in the chosen list, and the closing frame lays the
    /// control out so that its screen bounds can be used.
    /// </summary>
    private Dropdown Build(Vector2 position)
    {
        var rect = UiStage.Element(_stage.Root, "language", new Vector2(500, 90), position);
        rect.SceneObject.AddComponent<Image>();
        var caption = UiStage.Element(rect.SceneObject, "caption", new Vector2(500, 90)).SceneObject.AddComponent<TextElement>();
        var dropdown = rect.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["Deutsch", "Русский", "English"]);
        dropdown.SetValueWithoutNotify(0);
        dropdown.OnValueChanged.AddListener(_chosen.Add);
        _stage.Frame();
        return dropdown;
    }

    private void Click(Vector2 at)
    {
        _stage.Pointer(at, pressed: true);
        _stage.Pointer(at, pressed: false);
    }

    /// <summary>
    /// Applies the press for one frame, then releases both Escape and the East button for another,
    /// whichever was used. The second frame lets the release be seen, so the press does not stay
    /// held.
    /// </summary>
    private void Hold(Action<InputSnapshot> press)
    {
        press(_input.Next);
        _stage.Frame();
        _input.Next.SetKey(Key.Escape, false);
        _input.Next.SetGamepadButton(GamepadButton.East, 0f);
        _stage.Frame();
    }
}
