/*
 * Drives the race text popup through a UiHarness: a test shows it with its text set in the Show
 * callback, runs frames, then asks the manager for the view again. One test follows the text into
 * the label, the other waits for the popup to leave by itself. xunit builds the class anew for
 * each case, so no popup carries over.
 */
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.UI.Race;

namespace Veltrand.Game.Tests.UI.Race;

[Collection(DataBaseCollection.Name)]
public sealed class RaceTextViewTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData("3", true, "3")]
    [InlineData("Finish!", false, "Finish!")]
    public void AWholeNumberShowsThroughTheCountdownTextAndAnyOtherTextAsItself(string text, bool countdown, string shown)
    {
        var popup = _ui.Store.RaceTextPopup.Asset!;
        _ui.Manager.Show<RaceTextView>(popup, v => v.SetPopupText(text));
        _ui.Frames(2);

        var view = _ui.Manager.GetView<RaceTextView>(popup)!;
        var localized = view.SceneObject.Find("Text")!.GetComponent<LocalizedText>()!;
        // For "3" the label holds the shared countdown string and the number reaches Shown through
        // it; "Finish!" is itself the label's source text.
        Assert.Equal(countdown ? UiStrings.Instance!.CountDown : text, localized.OrigText);
        Assert.Equal(shown, view.Shown);
    }

    [Fact]
    public void ThePopupClosesItselfAfterItsDelay()
    {
        var popup = _ui.Store.RaceTextPopup.Asset!;
        _ui.Manager.Show<RaceTextView>(popup, v => v.SetPopupText("2"));
        _ui.Frames(2);
        Assert.NotNull(_ui.Manager.GetView(popup));

        // The popup stood after 2 frames and must be gone by frame 62, with no Hide call from the
        // test.
        _ui.Frames(60);
        Assert.Null(_ui.Manager.GetView(popup));
    }
}
