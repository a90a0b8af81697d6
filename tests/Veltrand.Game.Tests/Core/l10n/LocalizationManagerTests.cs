/*
 * Checks how the localization manager chooses its language at start, what it shows when a table or
 * key is missing, and what a language change stores and raises. Each test writes tables into a
 * temporary folder, starts a manager and then reads texts, log lines or the platform's store
 * count. SelectedLanguage is the choice, empty when the system language is followed, while
 * ActualLanguage is the language that was resolved. The last class uses the default platform to
 * check that a choice reaches a second manager.
 */
using Veltrand.Core.l10n;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.Core.l10n;

/// <summary>
/// The data folder behind L10nFolder is static, so these tests share a collection, whose classes do
/// not run in parallel with each other. xUnit creates a new instance for each test, which gives
/// each one an empty folder.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class LocalizationManagerTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly L10nFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Builds its own manager instead of replacing the shared one, so no manager state passes
    /// between tests.
    /// </summary>
    private async Task<LocalizationManager> Started(FakeLocalizationPlatform platform)
    {
        var manager = new LocalizationManager(platform);
        await manager.InitializeAsync();
        return manager;
    }

    [Fact]
    public async Task FollowingTheSystemInChineseLoadsTraditionalAndStoresNothing()
    {
        _folder.Table("English", ("#play", "Play")).Table("ChineseTraditional", ("#play", "開始"));
        // An empty stored language means "follow the system". The system's plain "Chinese"
        // resolves to the ChineseTraditional table, but the selection stays empty and nothing is
        // written back.
        var platform = new FakeLocalizationPlatform("Chinese", stored: "");

        var manager = await Started(platform);

        Assert.Equal("開始", manager.GetLocalizedString("#play"));
        Assert.Equal("", manager.SelectedLanguage);
        Assert.Equal("ChineseTraditional", manager.ActualLanguage);
        Assert.Equal(0, platform.Stores);
        Assert.True(_log.Contains(LogLevel.Info, "[l10n] use system language ChineseTraditional"));
    }

    [Fact]
    public async Task StoredLanguageWithoutTableFallsBackToEnglish()
    {
        _folder.Table("English", ("#play", "Play"));

        // At start a stored language without a table is replaced in the selection itself.
        // ChangeLanguageAsync differs: there the selection keeps the missing language and only the
        // texts come from English.
        var manager = await Started(new FakeLocalizationPlatform(stored: "German"));

        Assert.Equal("English", manager.SelectedLanguage);
        Assert.Equal("Play", manager.GetLocalizedString("#play"));
        Assert.True(_log.Contains(LogLevel.Error, "[l10n] no current language installed 'German'"));
    }

    [Fact]
    public async Task WithoutEnglishTableAMissingKeyShowsInAngleBrackets()
    {
        _folder.Table("Russian", ("#play", "Играть"));

        // With no English table there is nothing to fall back to, so the key itself is shown. The
        // absent default language is logged as information, not as an error.
        var manager = await Started(new FakeLocalizationPlatform(stored: "Russian"));

        Assert.Equal("<#quit>", manager.GetLocalizedString("#quit"));
        Assert.True(_log.Contains(LogLevel.Info, "[l10n] no default language installed 'English'"));
    }

    /// <summary>
    /// The brackets show which step answered: plain text comes from the current language, square
    /// brackets mean the English table, and angle brackets mean that neither had the key.
    /// </summary>
    public static TheoryData<string, string> FallbackCases => new()
    {
        { "#both", "Играть" },
        { "#english only", "[Quit]" },
        { "#nowhere", "<#nowhere>" },
    };

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public async Task SynchronousLookupFallsBackToBracketedEnglishThenTheKey(string key, string shown)
    {
        _folder.Table("English", ("#both", "Play"), ("#english only", "Quit")).Table("Russian", ("#both", "Играть"));

        var manager = await Started(new FakeLocalizationPlatform(stored: "Russian"));

        Assert.Equal(shown, manager.GetLocalizedString(key));
        Assert.Equal(shown, manager[key]);
    }

    [Fact]
    public async Task AsynchronousLookupReadsKeyFilesOfTheActualLanguageThenEnglish()
    {
        // Neither table holds these keys, so the texts must come from files such as
        // l10n/Russian/#story.txt. English text found this way is shown without the square
        // brackets of the synchronous table fallback.
        _folder.Table("English", ("#both", "Play")).Table("Russian", ("#both", "Играть"))
            .KeyFile("Russian", "#story", "История").KeyFile("English", "#credits", "Credits");

        // Following the system language: the selection is empty, the files of Russian still count.
        var manager = await Started(new FakeLocalizationPlatform("Russian", stored: ""));

        Assert.Equal("История", await manager.GetLocalizedStringAsync("#story"));
        Assert.Equal("Credits", await manager.GetLocalizedStringAsync("#credits"));
        Assert.Equal("<#nowhere>", await manager.GetLocalizedStringAsync("#nowhere"));
    }

    [Fact]
    public async Task InterfaceStringWithoutAnyTranslationShowsInAngleBrackets()
    {
        _folder.Table("English", ("#play", "Play")).Table("Russian", ("#play", "Играть"));
        var manager = await Started(new FakeLocalizationPlatform(stored: "Russian"));
        var strings = new Veltrand.CoreGamePlay.Data.UiStrings();

        // The field's value "Free Crate" is the key, so a miss shows the English wording in angle
        // brackets.
        Assert.Equal("<Free Crate>", manager.GetLocalizedString(strings.FreeCrate));
    }

    /// <summary>
    /// With 7, "{0} laps" gives "7 laps"; with null the text is returned unformatted. "{x} {0}" is
    /// no valid format, so it comes back unchanged instead of throwing, and a missing key keeps its
    /// angle brackets whatever the argument.
    /// </summary>
    [Theory]
    [InlineData("#missing", 5, "<#missing>")]
    [InlineData("#count", 7, "7 laps")]
    [InlineData("#count", null, "{0} laps")]
    [InlineData("#brace", 7, "{x} {0}")]
    public async Task FormattingAppliesOnlyWithAFirstArgumentAndNeverLosesTheText(string key, object? arg, string shown)
    {
        _folder.Table("English", ("#count", "{0} laps"), ("#brace", "{x} {0}"));

        var manager = await Started(new FakeLocalizationPlatform());

        Assert.Equal(shown, manager.GetLocalizedString(key, arg));
    }

    [Fact]
    public async Task ChangingToTheSelectedLanguageStoresNothingAndRaisesNothing()
    {
        _folder.Table("English", ("#play", "Play")).Table("Russian", ("#play", "Играть"));
        var platform = new FakeLocalizationPlatform(stored: "Russian");
        var manager = await Started(platform);
        var changes = 0;
        manager.LanguageChanged += () => changes++;

        // Russian is already selected, so both counters must stay at 0; the change to English then
        // moves each to exactly 1.
        await manager.ChangeLanguageAsync("Russian");
        Assert.Equal((0, 0), (changes, platform.Stores));

        await manager.ChangeLanguageAsync("English");
        Assert.Equal((1, 1), (changes, platform.Stores));
        Assert.Equal("English", platform.StoredLanguage);
        Assert.Equal("Play", manager.GetLocalizedString("#play"));

        // A blank name is stored as the empty string, the value for following the system.
        await manager.ChangeLanguageAsync("  ");
        Assert.Equal("", platform.StoredLanguage);
    }

    [Fact]
    public async Task ChangingToALanguageWithoutTableKeepsTheChoiceAndServesEnglish()
    {
        _folder.Table("English", ("#play", "Play")).Table("Russian", ("#play", "Играть"));
        var manager = await Started(new FakeLocalizationPlatform(stored: "Russian"));

        await manager.ChangeLanguageAsync("German");

        Assert.Equal("German", manager.SelectedLanguage);
        Assert.Equal("Play", manager.GetLocalizedString("#play"));
        Assert.True(_log.Contains(LogLevel.Error, "[l10n] no current language installed 'German'"));
    }

    [Fact]
    public async Task SecondInitialisationOnlyLogs()
    {
        _folder.Table("English", ("#play", "Play"));
        var manager = await Started(new FakeLocalizationPlatform());
        // Subscribes after the first start, so only events raised by the repeated calls would be
        // counted.
        var changes = 0;
        manager.LanguageChanged += () => changes++;

        await manager.InitializeAsync();
        manager.Init();

        Assert.Equal(0, changes);
        Assert.True(_log.Contains(LogLevel.Info, "[l10n] LocalizationManager already initialized"));
    }

    [Fact]
    public void SynchronousStartReadsTheSameTables()
    {
        _folder.Table("English", ("#play", "Play")).Table("Russian", ("#play", "Играть"));
        var manager = new LocalizationManager(new FakeLocalizationPlatform(stored: "Russian"));

        // Nothing is awaited here, so the tables must be loaded by the time Init returns.
        manager.Init();

        Assert.True(manager.Initialized);
        Assert.Equal("Играть", manager.GetLocalizedString("#play"));
        Assert.True(_log.Contains(LogLevel.Info, "[l10n] stored language Russian"));
    }

    [Theory]
    [InlineData("Russian", "Cyrillic")]
    [InlineData("ChineseTraditional", "Cjk")]
    [InlineData("English", "Default")]
    public async Task FontFollowsTheFirstCharacterSetThatCoversTheLanguage(string language, string font)
    {
        // Empty tables are enough, since only the font is checked. In the English case the second
        // call just rewrites the same file.
        _folder.Table("English").Table(language);
        // Russian is covered by a number in Languages and ChineseTraditional by the pattern
        // "^Chinese". English matches neither set and gets DefaultFont.
        var fonts = new FontsSettings
        {
            DefaultFont = "Default",
            CharSets =
            [
                new CharSet { Name = "cyrillic", Font = "Cyrillic", Languages = [29, 37] },
                new CharSet { Name = "cjk", Font = "Cjk", LanguagesRegexs = ["^Chinese", "Japanese"] },
            ],
        };
        var manager = await Started(new FakeLocalizationPlatform(stored: language, fonts: fonts));

        await manager.UpdateFontAsync();

        Assert.Equal(font, manager.CurrentFont);
    }
}

[Collection(ProcessWideStateCollection.Name)]
public sealed class DefaultLocalizationPlatformTests : IDisposable
{
    private readonly L10nFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task ChoiceIsKeptUnderTheLanguagePreference()
    {
        _folder.Table("English", ("#play", "Play")).Table("Russian", ("#play", "Играть"));
        var preferences = new Veltrand.Engine.Application.DevicePreferences(null);
        var manager = new LocalizationManager(new DefaultLocalizationPlatform(preferences));
        await manager.InitializeAsync();

        await manager.ChangeLanguageAsync("Russian");

        Assert.Equal("Russian", preferences.GetString("language"));
        // Shares only the preferences object with the first manager, so the Russian text proves
        // that the choice was read back from there.
        var again = new LocalizationManager(new DefaultLocalizationPlatform(preferences));
        again.Init();
        Assert.Equal("Играть", again["#play"]);
    }
}
