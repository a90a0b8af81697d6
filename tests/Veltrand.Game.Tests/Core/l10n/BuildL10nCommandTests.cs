/*
 * Runs the build-l10n command, which turns a folder of JSON sources, one per language, into lookup
 * tables and a language list. Two tests read the repository's own content folder, so they fail
 * when a source was edited without rebuilding the tables, or when an interface string has no
 * English or Russian key. The other tests write small sources with the Source helper and build
 * them into an "out" folder beside them, then check the exit status, the files and the error text.
 */
using System.Reflection;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Application;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Commands;

namespace Veltrand.Game.Tests.Core.l10n;

public sealed class BuildL10nCommandTests : IDisposable
{
    /// <summary>
    /// A null root makes Path.Combine throw while this field is initialised, so the tests that read
    /// it then fail with a type initialisation error.
    /// </summary>
    private static readonly string Content = Path.Combine(DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!, "content");
    private readonly TempFolder _temp = new();

    public BuildL10nCommandTests()
    {
        Directory.CreateDirectory(Path.Combine(_temp.Path, "source"));
    }

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void ShippedTablesAreBuiltFromTheirSources()
    {
        var output = Path.Combine(_temp.Path, "out");
        var status = new BuildL10nCommand().Run([Path.Combine(Content, "l10n", "source"), output], TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, status);
        // The built files drive the comparison: each needs a shipped file of the same name with
        // identical text.
        foreach (var file in Directory.GetFiles(output))
        {
            var shipped = Path.Combine(Content, "l10n", Path.GetFileName(file));
            Assert.True(File.Exists(shipped), $"{shipped} is missing; run build-l10n");
            Assert.True(File.ReadAllText(file) == File.ReadAllText(shipped), $"{shipped} is out of date; run build-l10n");
        }
    }

    [Fact]
    public void EveryInterfaceStringHasAnEnglishAndARussianText()
    {
        // The default value of each public string field is itself the lookup key, so a string
        // field added to UiStrings needs an entry in both languages.
        var defaults = typeof(UiStrings).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string))
            .Select(f => (string)f.GetValue(new UiStrings())!)
            .ToList();
        var sources = BuildL10nCommand.ReadSources(Path.Combine(Content, "l10n", "source"));

        foreach (var language in new[] { "English", "Russian" })
        {
            // Single also fails the test when the language has no source or more than one. Only
            // the key's presence is checked, not its text.
            var keys = sources.Single(s => s.Name == language).Entries.Select(e => e.Key).ToHashSet();
            Assert.All(defaults, d => Assert.True(keys.Contains(d), $"{language} lacks '{d}'"));
        }
    }

    [Fact]
    public void BuiltTableAnswersLookupsAndTheListCarriesTitles()
    {
        Source("English", """{ "##language_title": "English", "#play": "Play" }""");
        // "Quit" carries no '#' and is still looked up under exactly that key, while the
        // "##language_title" text ends up in languages.json.
        Source("Russian", """{ "##language_title": "Русский", "#play": "Играть", "Quit": "Выход" }""");
        var output = Path.Combine(_temp.Path, "out");

        Assert.Equal(0, new BuildL10nCommand().Run([Path.Combine(_temp.Path, "source"), output], TextWriter.Null, TextWriter.Null));

        var table = LocalizationUtils.ParseTable("Russian", File.ReadAllText(Path.Combine(output, "Russian.json")));
        Assert.True(table.TryGetString("Quit", out var quit));
        Assert.Equal("Выход", quit);
        Assert.Contains("\"Русский\"", File.ReadAllText(Path.Combine(output, "languages.json")));
    }

    /// <summary>
    /// The Klingon source is valid JSON with a valid entry, so the language name alone must cause
    /// the failure. The repeated "a" must be refused rather than letting one text silently replace
    /// the other.
    /// </summary>
    [Theory]
    [InlineData("Klingon", """{ "a": "b" }""", "'Klingon' is not a language identifier")]
    [InlineData("German", """{ "a": "b", "a": "c" }""", "key 'a' appears twice")]
    [InlineData("German", """{ "a": 3 }""", "key 'a': the text must be a string")]
    [InlineData("German", """[ "a" ]""", "expected an object")]
    public void BrokenSourceFailsNamingTheFileAndKey(string language, string json, string message)
    {
        Source(language, json);
        var error = new StringWriter();

        var status = new BuildL10nCommand().Run([Path.Combine(_temp.Path, "source"), Path.Combine(_temp.Path, "out")], TextWriter.Null, error);

        Assert.Equal(1, status);
        Assert.Contains(language + ".json", error.ToString());
        Assert.Contains(message, error.ToString());
    }

    private void Source(string language, string json) => File.WriteAllText(Path.Combine(_temp.Path, "source", language + ".json"), json);
}
