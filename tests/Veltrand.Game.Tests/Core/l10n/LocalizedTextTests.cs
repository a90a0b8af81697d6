/*
 * Follows a text element from its authored text or key to what is shown: the lookup in the current
 * manager, the formatting with arguments and the choice of font. Start replaces the process-wide
 * manager, Text builds an element with an optional LocalizedText, and Frame runs the loop once
 * before the first result is read. Later changes of language or arguments are checked without
 * another frame, so they must take effect at once. The last tests use the LocalizationUtils
 * helpers that work on elements from outside.
 */
using Veltrand.Core.l10n;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.Core.l10n;

/// <summary>
/// These tests replace both the shared manager and the static data folder, so they must not run
/// beside others that use them.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class LocalizedTextTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly L10nFolder _folder = new();
    private readonly FrameLoop _loop = new();
    private readonly SceneManager _scenes;
    private readonly Scene _scene;
    private LocalizationManager _manager = null!;

    public LocalizedTextTests()
    {
        _scenes = new SceneManager(_loop, new SceneLibrary(null));
        _scene = _scenes.CreateScene("ui");
        // English lists plain texts as their own keys, so an authored "lv. {0}" is found and
        // formatted instead of appearing in angle brackets as a missing key.
        _folder.Table("English", ("#hello", "Hello"), ("#laps", "{0} laps"), ("Garage", "Garage"), ("{smile}", "{smile}"), ("lv. {0}", "lv. {0}"), ("{{", "{{"))
            .Table("Russian", ("#hello", "Привет"), ("#laps", "{0} кругов"), ("Garage", "Гараж"));
    }

    public void Dispose()
    {
        // Replaces the shared manager, so that later tests do not meet one built on this test's
        // fake platform.
        LocalizationManager.Reset(new DefaultLocalizationPlatform(null));
        _scenes.Dispose();
        _folder.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Call it before the first Frame, since the tables are loaded here and the elements take their
    /// texts from this manager.
    /// </summary>
    private async Task Start(string language, FontsSettings? fonts = null)
    {
        _manager = LocalizationManager.Reset(new FakeLocalizationPlatform(stored: language, fonts: fonts));
        await _manager.InitializeAsync();
    }

    /// <summary>
    /// Without a key the element gets no LocalizedText; tests that need one add it themselves.
    /// </summary>
    private TextElement Text(string name, string shown, string? key = null)
    {
        var obj = _scene.CreateObject(name);
        var element = obj.AddComponent<TextElement>();
        element.Text = shown;
        if (key != null)
        {
            obj.AddComponent<LocalizedText>().Key = key;
        }

        return element;
    }

    private void Frame()
    {
        _loop.RunFrame(1.0 / 60);
    }

    [Fact]
    public async Task VisibleTextFollowsALanguageChange()
    {
        await Start("Russian");
        var element = Text("title", "Hello", key: "#hello");
        Frame();
        Assert.Equal("Привет", element.Text);

        await _manager.ChangeLanguageAsync("English");

        Assert.Equal("Hello", element.Text);
    }

    [Fact]
    public async Task ElementWithoutKeyLocalizesItsOwnAuthoredText()
    {
        await Start("Russian");
        var element = Text("button", "Garage");
        element.SceneObject.AddComponent<LocalizedText>();
        Frame();

        Assert.Equal("Гараж", element.Text);
        // The element now shows "Гараж", yet "Garage" must return. The component therefore has to
        // look up the authored text each time, not the text it last displayed.
        await _manager.ChangeLanguageAsync("English");
        Assert.Equal("Garage", element.Text);
    }

    [Fact]
    public async Task PlainTextOnAnElementWithAKeyStillShowsTheKeysText()
    {
        await Start("Russian");
        var element = Text("title", "Hello", key: "#hello");
        Frame();

        // The key outranks the new text: "Garage" has a Russian translation, but the text of
        // "#hello" stays.
        element.GetComponent<LocalizedText>()!.SetKeyOrOrigText("Garage");

        Assert.Equal("Привет", element.Text);
    }

    /// <summary>
    /// Formatting runs even without arguments, which is why "{{" becomes "{". "{smile}" is no valid
    /// format, so it is shown unchanged and logged, with or without an argument.
    /// </summary>
    [Theory]
    [InlineData("lv. {0}", "", "lv. ", false)]
    [InlineData("lv. {0}", 7, "lv. 7", false)]
    [InlineData("{{", null, "{", false)]
    [InlineData("{smile}", null, "{smile}", true)]
    [InlineData("{smile}", 3, "{smile}", true)]
    public async Task TextIsAlwaysFormattedAndShownAsItIsOnlyWhenItCannotBe(string authored, object? argument, string shown, bool logged)
    {
        await Start("English");
        var element = Text("label", authored);
        var localized = element.SceneObject.AddComponent<LocalizedText>();
        // A null case leaves SetArguments uncalled, unlike the empty string, which is a real
        // argument and fills {0} with nothing.
        if (argument != null)
        {
            localized.SetArguments(argument);
        }

        Frame();

        Assert.Equal(shown, element.Text);
        // Checked in both directions: the cases that format well must not log an error.
        Assert.Equal(logged, _log.Sink.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith($"[l10n] format error in '{authored}'", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task ArgumentsFillTheTranslatedFormat()
    {
        await Start("Russian");
        var element = Text("laps", "", key: "#laps");
        Frame();

        // The arguments arrive after the first frame and must fill the Russian format "{0}
        // кругов", not the English one.
        element.GetComponent<LocalizedText>()!.SetArguments(3);

        Assert.Equal("3 кругов", element.Text);
    }

    [Fact]
    public async Task KeyWithoutPrefixIsStoredWithAnError()
    {
        await Start("English");
        // The missing '#' is reported as an error, but the key still resolves as "#hello".
        var element = Text("title", "x", key: "hello");
        Frame();

        Assert.Equal("Hello", element.Text);
        Assert.True(_log.Contains(LogLevel.Error, "Text must be stable key (prefixed with '#'): 'hello'"));
    }

    [Fact]
    public async Task FontOfTheLanguageIsGivenUnlessPreserved()
    {
        var fonts = new FontsSettings
        {
            DefaultFont = "Default",
            CharSets = [new CharSet { Name = "cyrillic", Font = "DejaVuSans", Languages = [29] }],
        };
        await Start("Russian", fonts);
        var element = Text("title", "Hello", key: "#hello");
        Frame();

        Assert.Equal("DejaVuSans", element.Font);
        // The element's font was replaced for Russian and must be replaced again, as no character
        // set covers English.
        await _manager.ChangeLanguageAsync("English");
        Assert.Equal("Default", element.Font);

        // The language is English by now, whose font is "Default". Keeping "Logo" therefore shows
        // that _preserveFont left the authored font alone while the text was still localized.
        _scenes.Library.Add("ui/logo", """
            { "objects": [ { "name": "Logo", "components": [
              { "type": "TextElement", "fields": { "Text": "Hello", "Font": "Logo" } },
              { "type": "LocalizedText", "fields": { "_key": "#hello", "_preserveFont": true, "_hint": "game logo" } } ] } ] }
            """);
        var kept = _scenes.Instantiate("ui/logo").GetComponent<TextElement>()!;
        Frame();
        Assert.Equal("Hello", kept.Text);
        Assert.Equal("game logo", kept.GetComponent<LocalizedText>()!.Hint);
        Assert.Equal("Logo", kept.Font);
    }

    [Fact]
    public async Task AutomaticLocalizationSkipsMarkedAndTextlessElements()
    {
        await Start("Russian");
        var view = _scene.CreateObject("view");
        var garage = Text("garage", "Garage");
        // Has no letters, so it is passed over. The marked element has a translatable text and is
        // skipped only because of its NoLocalizeText.
        var digits = Text("score", "1 250");
        var marked = Text("name", "Garage");
        marked.SceneObject.AddComponent<NoLocalizeText>();
        // Localize is given only the view, so the elements must be its children before the call.
        foreach (var element in new[] { garage, digits, marked })
        {
            element.SceneObject.SetParent(view);
        }

        LocalizationUtils.Localize(view);
        Frame();

        Assert.Equal(("Гараж", "1 250", "Garage"), (garage.Text, digits.Text, marked.Text));
    }

    [Fact]
    public async Task SettingTextOnANonLocalizableElementWarnsAndFormats()
    {
        await Start("Russian");
        var element = Text("name", "");
        element.SceneObject.AddComponent<NoLocalizeText>();

        // No lookup takes place: the given text is formatted directly, 5 filling {0}, and the
        // warning names the scene object.
        LocalizationUtils.SetLocalizedKeyOrOrigText(element, "{0} laps", 5);

        Assert.Equal("5 laps", element.Text);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message == "[l10n] 'name' is not localizable");
    }

    [Fact]
    public async Task SettingAStableKeyAddsTheComponent()
    {
        await Start("Russian");
        var element = Text("laps", "");

        // The element has no LocalizedText yet. The call has to attach one and pass on both the
        // key and the argument for the frame to show "2 кругов".
        LocalizationUtils.SetLocalizedKeyOrOrigText(element, "#laps", 2);
        Frame();

        Assert.Equal("2 кругов", element.Text);
    }
}
