/*
 * Runs NewAssetCommand against a temporary data folder and checks the file, the output and the
 * exit status. Run hands the command that folder and a registry from Types that knows only
 * ProbeData. The first test reads the new file back through a FileAssetStore with an equal
 * registry; the others check that a bad name, a taken file or an unknown type ends with status 1.
 */
using Veltrand.Core.Data;
using Veltrand.Engine.Assets;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Commands;

namespace Veltrand.Game.Tests.Tools;

public sealed class NewAssetCommandTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _data;

    public NewAssetCommandTests()
    {
        // The data folder lies one level inside the temporary one, so a file written just outside
        // it still shows up when the parent is listed.
        _data = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(_data);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_created_asset_loads_by_its_id_and_by_the_data_label()
    {
        var output = new StringWriter();

        var status = Run(["ProbeData", "cars/Sprinter"], output, TextWriter.Null);

        Assert.Equal(0, status);
        var store = new FileAssetStore(Types(), [_data]);
        var location = Assert.Single(store.FindLocations(typeof(ProbeData), ["data"]));
        Assert.Equal(Path.Combine(_data, "cars", "Sprinter.json"), location.FilePath);
        // The key is a GUID written as 32 lowercase hex digits without dashes.
        Assert.Matches("^[0-9a-f]{32}$", location.Key);
        Assert.Contains(location.Key, output.ToString());
        var asset = store.Load<ProbeData>(location.Key);
        Assert.NotNull(asset);
        Assert.Equal(("Sprinter", true, location.Key), (asset.Name, asset.IsEnabled, asset.GuidString));
        // Loading by label gives the very instance already loaded by key, not a second copy.
        Assert.Same(asset, Assert.Single(store.LoadAll<ProbeData>(["data"])));
        // All the labels asked for have to match: the asset has "data" but not "start", so it is
        // not found.
        Assert.Empty(store.FindLocations(typeof(ProbeData), ["data", "start"]));
    }

    [Theory]
    [InlineData("../Escaped")]
    [InlineData("cars/../../Escaped")]
    [InlineData("/etc/Escaped")]
    [InlineData("cars\\Escaped")]
    [InlineData("")]
    [InlineData("cars//Car")]
    [InlineData("..")]
    [InlineData("sp ace")]
    public void Names_that_could_leave_the_data_folder_are_refused_and_nothing_is_written(string name)
    {
        var error = new StringWriter();

        Assert.Equal(1, Run(["ProbeData", name], TextWriter.Null, error));

        Assert.StartsWith("Refused name", error.ToString());
        // The listing covers subfolders too, so a refused name may not even leave an empty "cars"
        // folder behind.
        Assert.Equal(new[] { _data }, Directory.GetFileSystemEntries(_folder.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_existing_file_is_never_overwritten()
    {
        var path = Path.Combine(_data, "Taken.json");
        File.WriteAllText(path, "mine");

        Assert.Equal(1, Run(["ProbeData", "Taken"], TextWriter.Null, TextWriter.Null));
        Assert.Equal("mine", File.ReadAllText(path));
    }

    /// <summary>
    /// DataObject exists as the base class but is not registered, so it gets the same refusal as a
    /// name that does not exist.
    /// </summary>
    [Theory]
    [InlineData("NoSuchData", 1)]
    [InlineData("DataObject", 1)]
    public void Only_a_concrete_registered_data_class_is_accepted(string type, int status)
    {
        var error = new StringWriter();

        Assert.Equal(status, Run([type, "Thing"], TextWriter.Null, error));
        Assert.Contains($"Unknown data type '{type}'", error.ToString());
    }

    [Fact]
    public void Fresh_ids_differ()
    {
        Assert.NotEqual(NewAssetCommand.NewKey(), NewAssetCommand.NewKey());
    }

    private static AssetTypeRegistry Types()
    {
        var types = new AssetTypeRegistry();
        types.Register<ProbeData>();
        return types;
    }

    /// <summary>
    /// The folder and the registry are passed as functions, which the command calls when it needs
    /// them.
    /// </summary>
    private int Run(string[] args, TextWriter output, TextWriter error) =>
        new NewAssetCommand(() => _data, Types).Run(args, output, error);

    public sealed class ProbeData : DataObject;
}
