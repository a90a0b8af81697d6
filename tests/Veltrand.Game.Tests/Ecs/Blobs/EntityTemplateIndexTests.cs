/*
 * Runs EntityTemplateIndex.FromFolder over small JSON trees on disk. xUnit makes a new instance
 * for each test, so the constructor gives every test a folder of its own and Dispose removes it
 * with its contents. Tests must call Write for all their files before building the index, then
 * check either the lookups or the message of the DataBlobBakeException.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;

namespace Veltrand.Game.Tests.Ecs.Blobs;

public sealed class EntityTemplateIndexTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "veltrand-templates-" + Guid.NewGuid().ToString("N"));

    public EntityTemplateIndexTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Templates_are_found_by_file_name_with_their_ids_and_the_chassis_sockets_in_order()
    {
        // The first socket leaves out rotation and scale, the second leaves out the axle. The
        // asserts below expect the identity rotation, a scale of 1 and a zero axle id in their
        // place.
        Write("cars/chassis/fast_chassis.json", """
            { "id": "000000000000000000000000000000c1", "template": true, "entities": [
              { "name": "chassis", "buffers": { "ChassisWheelSocketEcs": [
                { "Position": [-0.8, 0, 1.3], "Axle": "fb6002b8190746e18c9f16f548140be0" },
                { "Position": [0.8, 0, 1.3], "Rotation": [0, 0, 0, 1], "Scale": 1 } ] } } ] }
            """);
        Write("cars/rims/rim_a.json", """{ "id": "000000000000000000000000000000a1", "template": true, "entities": [ { "name": "rim" } ] }""");
        // Without the template flag the file is left out, so three files give a count of 2 and its
        // name finds nothing.
        Write("tracks/not_a_template.json", """{ "id": "000000000000000000000000000000f1", "entities": [] }""");

        var index = EntityTemplateIndex.FromFolder(_folder);

        Assert.Equal(2, index.Count);
        // The key is the file name without folders or extension, and the 32 hex digits of the id
        // are read as one number, so an id ending in a1 equals 0xa1.
        Assert.Equal((UInt128)0xa1, index.FindTemplate("rim_a"));
        Assert.Null(index.FindTemplate("not_a_template"));
        // Null means there is no such template, while an empty list means the template exists but
        // has no sockets. Callers have to keep the two apart.
        Assert.Null(index.GetWheelSockets("nothing"));
        Assert.Empty(index.GetWheelSockets("rim_a")!);
        var sockets = index.GetWheelSockets("fast_chassis")!;
        Assert.Equal(2, sockets.Count);
        Assert.Equal(new BlobTransform(new Vector3(-0.8f, 0, 1.3f), Quaternion.Identity, 1), sockets[0].LocalTransform);
        Assert.Equal(Id128.Parse("fb6002b8190746e18c9f16f548140be0"), sockets[0].Axle);
        Assert.True(sockets[1].Axle.IsZero);
    }

    [Theory]
    [InlineData("""{ "Position": [1, 2] }""", "ChassisWheelSocketEcs[0]: expected an array of 3 numbers")]
    [InlineData("""{ "Axle": "front" }""", "ChassisWheelSocketEcs[0]: 'front' is not a 128-bit id")]
    [InlineData("""{ "Wheel": 1 }""", "ChassisWheelSocketEcs[0]: unknown field 'Wheel'")]
    public void A_broken_socket_names_the_file_and_the_socket(string socket, string expected)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as text.
        var path = Write("chassis.json", $$"""{ "id": "000000000000000000000000000000c1", "template": true, "entities": [ { "name": "c", "buffers": { "ChassisWheelSocketEcs": [ {{socket}} ] } } ] }""");

        var error = Assert.Throws<DataBlobBakeException>(() => EntityTemplateIndex.FromFolder(_folder));

        Assert.Contains(path, error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Two_templates_with_one_name_are_refused()
    {
        // Folder and id both differ here, so the clash comes from the file name alone: names must
        // be unique across the whole tree.
        Write("a/rim.json", """{ "id": "000000000000000000000000000000a1", "template": true, "entities": [] }""");
        Write("b/rim.json", """{ "id": "000000000000000000000000000000a2", "template": true, "entities": [] }""");

        var error = Assert.Throws<DataBlobBakeException>(() => EntityTemplateIndex.FromFolder(_folder));

        Assert.Contains("template name 'rim' is used by", error.Message);
    }

    private string Write(string relative, string text)
    {
        var path = Path.Combine(_folder, relative);
        // File.WriteAllText does not create missing folders, and relative may name several levels.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
