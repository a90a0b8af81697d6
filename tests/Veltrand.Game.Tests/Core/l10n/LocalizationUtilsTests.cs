/*
 * Pins down the rules beneath localization: the key hash, the '#' prefix, the JSON form of
 * dictionaries, which source texts are accepted, and how files are loaded. The first class calls
 * these functions on values in memory. The second writes files into a temporary folder and reads
 * the captured log, because the loaders answer a failure with null or an empty list and an error
 * line instead of throwing.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Veltrand.Core.l10n;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.Core.l10n;

public sealed class LocalizationUtilsTests
{
    /// <summary>
    /// Tables hold these hashes instead of the key texts, so a changed hash function would no
    /// longer find entries in tables already built.
    /// </summary>
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("abc", 1099313834)]
    public void KeyHashMatchesTheTableFormat(string key, int hash) => Assert.Equal(hash, LocalizationUtils.GetKeyHashCode(key));

    /// <summary>
    /// Hashing stops at the first zero character: "ab\0cd" hashes like "ab", and whatever follows
    /// the zero has no effect.
    /// </summary>
    [Theory]
    [InlineData("ab\0cd", "ab")]
    [InlineData("a\0", "a")]
    [InlineData("\0abc", "")]
    public void CodeUnitZeroEndsTheHash(string withZero, string prefix) =>
        Assert.Equal(LocalizationUtils.GetKeyHashCode(prefix), LocalizationUtils.GetKeyHashCode(withZero));

    /// <summary>
    /// A '#' is added only when the key does not start with one, so applying the method twice gives
    /// the same key as applying it once.
    /// </summary>
    [Theory]
    [InlineData("#play", "#play")]
    [InlineData("play", "#play")]
    [InlineData("##language_title", "##language_title")]
    public void StableKeysKeepOneHashPrefix(string key, string stable) => Assert.Equal(stable, LocalizationUtils.MakeStableKey(key));

    [Fact]
    public void SerializedDictionaryReadsParallelListsAndIgnoresOtherMembers()
    {
        // Key n pairs with value n, and file order is kept instead of being sorted. The unknown
        // "note" member is skipped, nested object included, and is not written back.
        var map = JsonSerializer.Deserialize<SerializedDictionary<int, string>>("""{"m_Keys":[3,1],"m_Values":["c","a"],"note":{"x":1}}""")!;

        Assert.Equal([3, 1], map.Keys);
        Assert.Equal("a", map[1]);
        Assert.Equal("""{"m_Keys":[3,1],"m_Values":["c","a"]}""", JsonSerializer.Serialize(map));
    }

    /// <summary>
    /// The cases are a key given twice, two keys with a single value, and an array where an object
    /// belongs.
    /// </summary>
    [Theory]
    [InlineData("""{"m_Keys":[1,1],"m_Values":["a","b"]}""", "repeated key '1'")]
    [InlineData("""{"m_Keys":[1,2],"m_Values":["a"]}""", "only 1")]
    [InlineData("""[1,2]""", "expected an object")]
    public void SerializedDictionaryRefusesBrokenMaps(string json, string message)
    {
        var e = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<SerializedDictionary<int, string>>(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ConvertingDictionaryStoresThroughItsConversions()
    {
        // Keys are hexadecimal strings in the file and integers in memory: "ff" is read as 255 and
        // written as "ff" again.
        var map = JsonSerializer.Deserialize<HexKeyed>("""{"m_Keys":["ff","10"],"m_Values":[1,2]}""")!;

        Assert.Equal(1, map[255]);
        Assert.Equal("""{"m_Keys":["ff","10"],"m_Values":[1,2]}""", JsonSerializer.Serialize(map));
    }

    /// <summary>
    /// "12 34" and the blank text contain no letter. "  OK  " equals the phrase "ok" once trimmed
    /// and lower-cased, and "v1.2.3" matches the pattern, which leaves only "Play" accepted.
    /// </summary>
    [Theory]
    [InlineData("12 34", false)]
    [InlineData("   ", false)]
    [InlineData("  OK  ", false)]
    [InlineData("v1.2.3", false)]
    [InlineData("Play", true)]
    public void AcceptSrcSkipsTextsWithoutLettersGarbageAndForbiddenPatterns(string text, bool accepted)
    {
        var settings = new LocalizationSettings();
        settings.SetPhrases(["ok"], [@"^v\d+(\.\d+)*$"]);

        Assert.Equal(accepted, LocalizationUtils.AcceptSrc(text, settings));
    }

    [Fact]
    public void GarbagePhrasesAreMatchedInLowerCaseOnly()
    {
        // The text is lower-cased before the comparison but the phrase is not, so "OK" in the list
        // matches neither spelling. Phrases must be given in lower case to take effect.
        var settings = new LocalizationSettings();
        settings.SetPhrases(["OK"], []);

        Assert.True(LocalizationUtils.AcceptSrc("OK", settings));
        Assert.True(LocalizationUtils.AcceptSrc("ok", settings));
    }

    /// <summary>
    /// The first two type arguments are the key and value in memory, the last two their stored
    /// forms. Each Deserialize method must undo its Serialize partner, or a map would change on a
    /// round trip.
    /// </summary>
    [JsonConverter(typeof(SerializedDictionaryJsonConverterFactory))]
    public sealed class HexKeyed : SerializedDictionary<int, int, string, int>
    {
        public override string SerializeKey(int key) => key.ToString("x");

        public override int SerializeValue(int value) => value;

        public override int DeserializeKey(string key) => Convert.ToInt32(key, 16);

        public override int DeserializeValue(int value) => value;
    }
}

/// <summary>
/// Needs the collection because it swaps the static data folder.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class LocalizationFilesTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly L10nFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        _log.Dispose();
    }

    [Fact]
    public async Task InstalledLanguagesComeInFileOrder()
    {
        // Russian comes first although it sorts after English, which tells file order from
        // alphabetical order.
        File.WriteAllText(Path.Combine(_folder.L10n, "languages.json"), """{"m_Keys":["Russian","English"],"m_Values":["Русский","English"]}""");

        var languages = await LocalizationUtils.GetInstalledLanguagesAsync();

        Assert.Equal(["Russian", "English"], languages.Select(l => l.Key));
        Assert.Equal("Русский", languages[0].Value);
    }

    [Fact]
    public async Task MissingLanguageListIsEmptyWithAnError()
    {
        // No languages.json was written, so the load fails; callers get an empty list, not null.
        Assert.Empty(await LocalizationUtils.GetInstalledLanguagesAsync());
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[l10n] loading installed languages error: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("..")]
    [InlineData("sub/secret")]
    [InlineData("sub\\secret")]
    public async Task KeyThatIsNotAFileNameNeverReachesTheFileSystem(string key)
    {
        File.WriteAllText(Path.Combine(_folder.Root, "secret.txt"), "outside");
        Directory.CreateDirectory(Path.Combine(_folder.L10n, "English", "sub"));
        // This file does exist, so null for "sub/secret" means that the key was refused, not that
        // nothing was found.
        File.WriteAllText(Path.Combine(_folder.L10n, "English", "sub", "secret.txt"), "nested");

        Assert.Null(await LocalizationUtils.LoadStringFromFileAsync("English", key));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[l10n] loading string error: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task LanguageThatIsNotAFileNameLoadsNoTable()
    {
        // A valid table sits exactly where "../evil" would lead from the l10n folder, so null
        // shows that the name was refused. Both loaders must apply the rule.
        File.WriteAllText(Path.Combine(_folder.Root, "evil.json"), """{"m_Keys":[],"m_Values":[]}""");

        Assert.Null(await LocalizationUtils.LoadTableAsync("../evil"));
        Assert.Null(LocalizationUtils.LoadTable("../evil"));
        Assert.Contains(_log.Lines, l => l.Message.StartsWith("[l10n] load '../evil' table error: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task BrokenTableLogsAndYieldsNone()
    {
        // One key without a value breaks the pairing, so the whole table is rejected.
        File.WriteAllText(Path.Combine(_folder.L10n, "German.json"), """{"m_Keys":[1],"m_Values":[]}""");

        Assert.Null(await LocalizationUtils.LoadTableAsync("German"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[l10n] load 'German' table error: ", StringComparison.Ordinal));
    }
}
