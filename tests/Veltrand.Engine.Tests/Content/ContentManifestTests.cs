/*
 * Checks which manifests ContentManifest.Parse accepts and how ContentPaths.Resolve keeps a listed
 * path within its folder. The refused manifests are built as JSON text with one thing wrong, and a
 * single bad entry must reject the whole manifest with a message that says why. No server is
 * started.
 */
using System.Text;
using Veltrand.Engine.Content;

namespace Veltrand.Engine.Tests.Content;

public sealed class ContentManifestTests
{
    /// <summary>
    /// Has the form of a SHA-256 in hex, 64 digits, which is enough because no file is hashed here.
    /// </summary>
    private const string Hash = "0000000000000000000000000000000000000000000000000000000000000000";

    [Theory]
    [InlineData("../x", "'..' segment")]
    [InlineData("/x", "absolute")]
    [InlineData("a/../../b", "'..' segment")]
    [InlineData("a\\b", "holds '\\'")]
    [InlineData("C:x", "holds ':'")]
    [InlineData("", "empty")]
    [InlineData("a//b", "empty segment")]
    [InlineData("a/./b", "'.' segment")]
    [InlineData("data/.x.part", "starts with '.'")]
    public void APathThatIsNotPlainAndRelativeRefusesTheManifestNamingTheEntry(string path, string reason)
    {
        // The bad entry comes second and is reported as entry 1, so the index counts from zero.
        // Serializing the path escapes a backslash, so that it reaches the path check instead of
        // breaking the JSON.
        var json = $$"""{"entries":[{"path":"ok.json","size":1,"sha256":"{{Hash}}","label":"content"},{"path":{{System.Text.Json.JsonSerializer.Serialize(path)}},"size":1,"sha256":"{{Hash}}","label":"content"}]}""";

        var failure = Assert.Throws<ContentManifestException>(() => ContentManifest.Parse(Encoding.UTF8.GetBytes(json), "test/manifest.json", "label"));

        Assert.Contains("test/manifest.json: entry 1 ('" + path + "') refused", failure.Message);
        Assert.Contains(reason, failure.Message);
    }

    /// <summary>
    /// "H" is replaced by a well-formed hash below, so each row has just the one fault its reason
    /// names; "ABC" is left as it is.
    /// </summary>
    [Theory]
    [InlineData("""{"path":"a.json","size":-1,"sha256":"H","label":"content"}""", "\"size\"")]
    [InlineData("""{"path":"a.json","size":1.5,"sha256":"H","label":"content"}""", "\"size\"")]
    [InlineData("""{"path":"a.json","size":1,"sha256":"ABC","label":"content"}""", "\"sha256\"")]
    [InlineData("""{"path":"a.json","size":1,"sha256":"H"}""", "\"label\" is missing")]
    [InlineData("""{"size":1,"sha256":"H","label":"content"}""", "\"path\" is missing")]
    [InlineData("""{"path":"a.json","size":1,"sha256":"H","label":"content"},{"path":"a.json","size":1,"sha256":"H","label":"content"}""", "listed twice")]
    public void AnEntryThatCannotBeTrustedRefusesTheManifest(string entries, string reason)
    {
        var json = "{\"entries\":[" + entries.Replace("\"H\"", "\"" + Hash + "\"", StringComparison.Ordinal) + "]}";

        var failure = Assert.Throws<ContentManifestException>(() => ContentManifest.Parse(Encoding.UTF8.GetBytes(json), "m", "label"));

        Assert.Contains(reason, failure.Message);
    }

    [Fact]
    public void AManifestReadsBackWhatItWrote()
    {
        // The second entry has size 0, so an empty file must pass the size check that refuses -1.
        // The group key "set" has to be the same for writing and reading.
        var manifest = new ContentManifest([new ContentEntry("map4/a.json", 3, Hash, "map4"), new ContentEntry("b.json", 0, Hash, "all")]);

        var read = ContentManifest.Parse(Encoding.UTF8.GetBytes(manifest.ToJson("set")), "m", "set");

        Assert.Equal(manifest.Entries, read.Entries);
        Assert.Equal(3, read.SizeOf("map4"));
    }

    [Theory]
    [InlineData("map4/a.json", true)]
    [InlineData("../a.json", false)]
    [InlineData("a/../../b.json", false)]
    public void AResolvedPathStaysInsideItsFolder(string path, bool inside)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cache");
        if (inside)
        {
            // The separator belongs to the expected prefix: without it, a sibling folder such as
            // "cache2" would pass as well.
            Assert.StartsWith(folder + Path.DirectorySeparatorChar, ContentPaths.Resolve(folder, path));
        }
        else
        {
            Assert.Throws<ArgumentException>(() => ContentPaths.Resolve(folder, path));
        }
    }
}
