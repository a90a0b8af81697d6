/*
 * Drives two settings widgets through a SettingsRig with real clicks and frames. One test opens
 * the shipped button panel and checks that its button brings up the settings popup while the panel
 * stays. The other puts a SelectorControl on a small template declared here and checks its label
 * and its pick callback. xUnit builds a new instance for each test, so each has its own rig, which
 * Dispose releases.
 */
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI.Controls;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.UI.Settings;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Settings;

/// <summary>The settings button panel and the selector with a label of its own.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SettingsWidgetsTests : IDisposable
{
    /// <summary>
    /// The selector's fields refer to its children by id ("dropdown", "label"), while the test
    /// finds them by name ("Dropdown", "Label"), so both must stay in step. The label is moved by
    /// 300 to keep it clear of the dropdown the test clicks.
    /// </summary>
    private const string SelectorTemplate = """
        { "objects": [ { "id": "root", "name": "Selector", "components": [
            { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
            { "type": "EmptyScreen" },
            { "type": "SelectorControl", "fields": { "_dropdown": { "ref": "dropdown" }, "_optionText": { "ref": "label" } } } ],
          "children": [
            { "id": "dropdown", "name": "Dropdown", "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [600, 100] } },
                { "type": "ShapeGraphic" }, { "type": "Dropdown" } ] },
            { "id": "label", "name": "Label", "components": [ { "type": "RectTransform", "fields": { "SizeDelta": [600, 100], "AnchoredPosition": [0, 300] } },
                { "type": "TextElement", "fields": { "Font": "DejaVuSans" } } ] } ] } ] }
        """;

    private readonly SettingsRig _rig = new(("test/Selector", SelectorTemplate));

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheSettingsButtonPanelOpensTheSettingsPopup()
    {
        var panel = _rig.Open<SettingsButtonView>(_rig.Store.SettingsButtonPanel.Asset!);

        _rig.Click(panel, "Button");
        _rig.Ui.Frames(2);

        Assert.NotNull(_rig.Manager.GetView<SettingsView>(_rig.Store.SettingsPopup.Asset!));
        Assert.NotNull(_rig.Manager.GetView(_rig.Store.SettingsButtonPanel.Asset!));
    }

    [Fact]
    public void TheSelectorLabelsItsOptionAsALocalizableTextAndReportsOnlyThePlayersPick()
    {
        var view = _rig.Open<EmptyScreen>(UiHarness.Config("Selector", UIViewType.Screen, "test/Selector"));
        var selector = view.GetComponent<SelectorControl>()!;
        var picked = new List<int>();
        // Hooked up before SetOptions and SetIndex, so the empty list checked below proves that
        // setting the index from code does not report a pick.
        selector.SelectAction = picked.Add;
        var label = SettingsRig.Find(view, "Label").GetComponent<TextElement>()!;

        selector.SetOptions(["Low", "Medium", "High"]);
        selector.SetIndex(1);
        _rig.Ui.Frame();
        Assert.Equal("Medium", label.Text);
        Assert.Equal("Medium", label.GetComponent<LocalizedText>()!.OrigText);
        Assert.Empty(picked);

        _rig.Click(view, "Dropdown");
        // The click above opens the dropdown; item 2 is the third option, "High", counted from
        // zero.
        _rig.Ui.Click(SettingsRig.Find(view, "Dropdown").GetComponent<Dropdown>()!.Items[2].SceneObject);
        Assert.Equal([2], picked);
        Assert.Equal(2, selector.Index);
        _rig.Ui.Frame();
        Assert.Equal("High", label.Text);
    }
}
