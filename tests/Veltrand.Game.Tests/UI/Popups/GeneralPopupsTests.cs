/*
 * Opens each general popup on the harness, clicks its buttons by path and checks what remains:
 * player flags, settings, opened links, the quit request or the view itself. Open shows a view
 * with an optional setup callback and runs three frames, so the tests start from a popup that is
 * already up. Rating answers are collected from the broker into a list for the whole life of the
 * test.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Popups;

/// <summary>The consent, rate-us, warning and apply-settings popups on the shipped templates.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class GeneralPopupsTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private readonly List<string> _rateUs = [];
    private Subscriptions _subscriptions;

    /// <summary>
    /// Subscribed before any popup opens, so the impression sent on opening is caught as well as
    /// the answer.
    /// </summary>
    public GeneralPopupsTests() => _subscriptions += _ui.Broker.Subscribe<RateUsGameEvent>(e => _rateUs.Add(e.Action));

    public void Dispose()
    {
        _subscriptions.Dispose();
        _ui.Dispose();
    }

    private UIViewManager Manager => _ui.Manager;

    /// <summary>
    /// Later closes the popup but sets neither flag, Close sets only the dismissed flag, and Rate
    /// sets only the clicked flag and opens the store page.
    /// </summary>
    [Theory]
    [InlineData("Later", false, false, "no")]
    [InlineData("Close", false, true, "close")]
    [InlineData("Rate", true, false, "yes")]
    public void TheRatingPromptRemembersOnlyRateAndClose(string button, bool clicked, bool dismissed, string answer)
    {
        var view = Open<RateUsView>(_ui.Store.RateUsPopup.Asset!);
        _ui.Click(view.SceneObject.Find("Panel/" + button)!);
        _ui.Frames(2);

        Assert.Equal(clicked, _ui.Player.RateUsClicked);
        Assert.Equal(dismissed, _ui.Player.RateUsDismissed);
        Assert.Equal(["impression", answer], _rateUs);
        Assert.Equal(clicked ? [LegalLinks.Instance!.StorePageLink] : [], _ui.Urls.Opened);
        Assert.Empty(Manager.Widgets);
    }

    [Fact]
    public void AWarningBoxThatMayNotBeClosedShowsNeitherOkNorClose()
    {
        // The result is not awaited, because the test never closes the box and goes on while it is
        // open.
        Manager.ShowWarningBox("Wait", canClose: false).Forget();
        _ui.Frames(2);
        var box = Manager.GetView(_ui.Store.WarningPopup.Asset!)!.SceneObject;
        Assert.False(box.Find("Panel/OK")!.ActiveSelf);
        Assert.False(box.Find("Panel/Close")!.ActiveSelf);
    }

    /// <summary>
    /// After Show, the first frame has the quality applied, the next 30 leave the popup open, and
    /// one more removes it. The count in the name thus starts after that first frame.
    /// </summary>
    [Fact]
    public void TheApplyPopupClosesOnItsThirtyFirstFrame()
    {
        var config = _ui.Store.ApplySettingsPopup.Asset!;
        Manager.Show<ApplySettingsView>(config, v => v.ChangeQuality(2));
        _ui.Frame();
        Assert.Equal(2, _ui.ClientSettings.Quality);
        _ui.Frames(30);
        Assert.NotNull(Manager.GetView(config));
        _ui.Frame();
        Assert.Null(Manager.GetView(config));
    }

    [Fact]
    public void AcceptingTheConsentStoresItBeforeTheAcceptCallback()
    {
        var accepted = new List<bool>();
        var view = Open<GdprView>(_ui.Store.GdprPopup.Asset!, v =>
        {
            v.SetGdprText(LegalLinks.Instance!.GdprText);
            // Records the stored consent at the moment of the callback. A single true proves both
            // that it was stored earlier and that the callback ran once.
            v.OnAccept = () => accepted.Add(_ui.ClientSettings.GdprAccepted);
        });
        _ui.Click(view.SceneObject.Find("Panel/Accept")!);
        _ui.Frames(2);
        Assert.Equal([true], accepted);
        Assert.Empty(Manager.Widgets);
        Assert.False(_ui.Host.QuitRequested);
    }

    [Fact]
    public void ClosingTheConsentEndsTheGame()
    {
        var view = Open<GdprView>(_ui.Store.GdprPopup.Asset!, v => v.SetGdprText("Consent"));
        _ui.Click(view.SceneObject.Find("Panel/Close")!);
        // The game is asked to quit and the consent stays unaccepted, so closing cannot pass for
        // agreement.
        Assert.True(_ui.Host.QuitRequested);
        Assert.False(_ui.ClientSettings.GdprAccepted);
    }

    [Fact]
    public void TheConsentButtonsAndTheLinksInItsTextOpenTheLegalAddresses()
    {
        var view = Open<GdprView>(_ui.Store.GdprPopup.Asset!, v => v.SetGdprText("<link=https://example.org/terms>Terms</link> and more"));
        _ui.Click(view.SceneObject.Find("Panel/Privacy")!);
        var text = view.SceneObject.Find("Panel/Scroll/Content")!.GetComponent<SkewedText>()!;
        // The link opens the text, so the first glyph belongs to it. The midpoint of two opposite
        // corners is the glyph's centre, which LocalToScreen turns into a pointer position.
        var link = text.Layout.Glyphs[0];
        var at = System.Numerics.Vector2.Transform((link.BottomLeft + link.TopRight) / 2, text.RectTransform!.LocalToScreen);
        // Press and release are given a frame each, so the event system sees the pointer go down
        // and then up at the same place.
        _ui.Host.Ui.Events.SetPointer(0, at, pressed: true);
        _ui.Frame();
        _ui.Host.Ui.Events.SetPointer(0, at, pressed: false);
        _ui.Frame();
        Assert.Equal([LegalLinks.Instance!.PrivacyPolicyLink, "https://example.org/terms"], _ui.Urls.Opened);
    }

    [Fact]
    public void TheConsentTextSlantsItsLinesAndSlidesThemWhenScrolled()
    {
        var text = string.Join("\n", Enumerable.Range(1, 40).Select(i => "Line " + i));
        var view = Open<GdprView>(_ui.Store.GdprPopup.Asset!, v => v.SetGdprText(text));
        var skewed = view.SceneObject.Find("Panel/Scroll/Content")!.GetComponent<SkewedText>()!;
        // Reads the current layout on each call, so the same line can be measured before and after
        // scrolling.
        float LeftOf(int line) => skewed.Layout.Glyphs[skewed.Layout.Lines[line].FirstGlyph].BottomLeft.X;
        var straight = skewed.Layout.Glyphs[0].Cell.X;

        Assert.True(LeftOf(0) > LeftOf(10), "lower lines move left");
        var top = LeftOf(20);
        view.SceneObject.Find("Panel/Scroll")!.GetComponent<Engine.UI.Controls.ScrollRect>()!.MoveBy(new System.Numerics.Vector2(0, 300));
        _ui.Frames(2);
        Assert.True(skewed.ScrollValue < 1f);
        Assert.NotEqual(top, LeftOf(20));
        Assert.True(straight <= skewed.Layout.Glyphs[0].Cell.X + 0.01f);
    }

    private T Open<T>(UIViewConfig config, Action<T>? init = null)
        where T : BehaviourView
    {
        Manager.Show(config, init);
        _ui.Frames(3);
        return Manager.GetView<T>(config)!;
    }
}
