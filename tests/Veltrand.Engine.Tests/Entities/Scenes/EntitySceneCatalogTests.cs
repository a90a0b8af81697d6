/*
 * Checks which files EntitySceneCatalog indexes from a folder and which it refuses. A test writes
 * JSON files into its TempFolder, builds the catalog over that folder, then inspects Paths and
 * TemplatePaths or the EntitySceneException thrown by the constructor. xUnit makes a new instance
 * per test case, so no folder is shared between cases.
 */
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Entities.Scenes;

public sealed class EntitySceneCatalogTests : IDisposable
{
    private const string Id = "000000000000000000000000000000a1";
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Files_are_indexed_by_id_and_only_those_marked_as_templates_wherever_the_flag_stands_are_templates()
    {
        var blocks = string.Join(", ", Enumerable.Range(0, 500).Select(i => $$"""{ "name": "block {{i}}", "transform": { "position": [{{i}}, 0, 0] } }"""));
        _folder.Write("tracks/blocks.json", $$"""{ "id": "000000000000000000000000000000b1", "entities": [ {{blocks}} ] }""");
        // Flag and id stand after the entities, so the catalog cannot stop reading at the array
        // and still find them.
        _folder.Write("cars/rim.json", $$"""{ "entities": [ { "name": "rim" } ], "template": true, "id": "{{Id}}" }""");
        _folder.Write("cars/flag_off.json", """{ "id": "000000000000000000000000000000a2", "template": false, "entities": [] }""");
        // Written as raw bytes to put a UTF-8 byte order mark before the JSON; a3 must still be
        // indexed.
        File.WriteAllBytes(System.IO.Path.Combine(_folder.Path, "cars", "bom.json"), [0xEF, 0xBB, 0xBF, .. """{ "id": "000000000000000000000000000000a3", "template": true }"""u8]);

        var catalog = new EntitySceneCatalog(_folder.Path);

        Assert.Equal(4, catalog.Paths.Count);
        // b1 has no flag and a2 has it false, which leaves a1 and a3; sorting removes any
        // dependence on dictionary order.
        Assert.Equal([(UInt128)0xa1, 0xa3], catalog.TemplatePaths.Keys.Order().ToArray());
        Assert.EndsWith("rim.json", catalog.TemplatePaths[0xa1]);
    }

    public static TheoryData<byte[], string> BrokenFiles => new()
    {
        { Utf8($$"""{ "id": "{{Id}}", "entities": [ { "name": "a" } ] """), "broken.json: not valid JSON" },
        { Utf8($$"""{ "id": "{{Id}}" } { }"""), "broken.json: not valid JSON" },
        { Utf8("""{ "entities": [] }"""), "broken.json: field 'id' is missing" },
        { Utf8($$"""[ "{{Id}}" ]"""), "broken.json: field 'id' is missing" },
        { Utf8("""{ "id": 17 }"""), "broken.json: field 'id' must be 32 hexadecimal digits" },
        { [.. Utf8("{\n  \"id\": \""), 0xFF, .. Utf8("\" }")], "broken.json: not valid UTF-8 at line 2, byte 10" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_fails_the_catalog_naming_it(byte[] bytes, string expected)
    {
        _folder.Write("good.json", $$"""{ "id": "{{Id}}" }""");
        File.WriteAllBytes(System.IO.Path.Combine(_folder.Path, "broken.json"), bytes);

        var error = Assert.Throws<EntitySceneException>(() => new EntitySceneCatalog(_folder.Path));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Two_files_with_one_id_are_refused()
    {
        _folder.Write("a.json", $$"""{ "id": "{{Id}}" }""");
        _folder.Write("b.json", $$"""{ "id": "{{Id}}", "template": true }""");

        var error = Assert.Throws<EntitySceneException>(() => new EntitySceneCatalog(_folder.Path));

        Assert.Contains($"b.json: id {Id} is used by", error.Message);
    }

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);
}
