/*
 * Copies five shipped JSON assets from the repository's content folder into a temporary folder and
 * loads them through a FileAssetStore, so the tests check the real data through the store's own
 * reading path. The constructor does the copying and builds the store; each test then loads one
 * asset type by label, or resolves addresses from the store. xUnit creates a new instance for each
 * test, so no folder or store is shared between them.
 */
using System.Reflection;
using Veltrand.Core.Data;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Application;
using Veltrand.Engine.Assets;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Core.l10n;

/// <summary>The shipped font, localization, interface-string and build assets read as the asset store reads them.</summary>
public sealed class ShippedL10nAssetsTests : IDisposable
{
    /// <summary>
    /// Path.Combine throws on a null root, so running outside a repository checkout fails the class
    /// before any test body starts.
    /// </summary>
    private static readonly string Content = Path.Combine(DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!, "content");
    private readonly TempFolder _folder = new();
    private readonly FileAssetStore _store;

    public ShippedL10nAssetsTests()
    {
        File.Copy(Path.Combine(Content, "data", "settings", "GameSettings.json"), Path.Combine(_folder.Path, "GameSettings.json"));
        // These four come from data/core while GameSettings comes from data/settings, but all land
        // flat in one folder. File.Copy throws if a source is missing, so a renamed asset fails
        // each test here.
        foreach (var name in new[] { "FontsSettings", "LocalizationSettings", "UiStrings", "BuildProfileVars" })
        {
            File.Copy(Path.Combine(Content, "data", "core", name + ".json"), Path.Combine(_folder.Path, name + ".json"));
        }

        var types = new AssetTypeRegistry();
        types.RegisterAssembly(typeof(UiStrings).Assembly, typeof(DataObject));
        _store = new FileAssetStore(types, [_folder.Path]);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void FontsNameShippedFilesWithTheirLicenceAndCoverCyrillic()
    {
        var fonts = Assert.Single(_store.LoadAll<FontsSettings>(["data", "start"]));

        Assert.Equal(FontsSettings.AssetName, fonts.Name);
        Assert.Empty(fonts.Check());
        // The font name is also the assertion message, so a missing .ttf is named in the failure.
        Assert.All(fonts.CharSets.Select(s => s.Font).Append(fonts.DefaultFont), f => Assert.True(File.Exists(Path.Combine(Content, "fonts", f + ".ttf")), f));
        Assert.True(File.Exists(Path.Combine(Content, "fonts", "DejaVuSans-LICENSE.txt")));
        Assert.Equal("DejaVuSans", fonts.FontFor("Russian"));
    }

    [Fact]
    public void InterfaceStringsAssetHoldsTheDefaults()
    {
        var shipped = Assert.Single(_store.LoadAll<UiStrings>(["data"]));
        var defaults = new UiStrings();

        // Reflection picks up string fields added later without a change here; fields of other
        // types are not compared.
        foreach (var field in typeof(UiStrings).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(string)))
        {
            Assert.Equal(field.GetValue(defaults), field.GetValue(shipped));
        }

        Assert.Equal("7", string.Format(shipped.CountDown, 7));
    }

    [Fact]
    public void LocalizationSettingsBuildTheirLookupsWhenRead()
    {
        var settings = Assert.Single(_store.LoadAll<LocalizationSettings>(["data"]));

        // Two refusals and one acceptance together: a filter that refused or accepted everything
        // would fail.
        Assert.False(LocalizationUtils.AcceptSrc("12:30", settings));
        Assert.False(LocalizationUtils.AcceptSrc("  Button ", settings));
        Assert.True(LocalizationUtils.AcceptSrc("Garage", settings));
    }

    [Fact]
    public void BuildValuesPointTheProbeAtALoopbackServer()
    {
        var addresses = ContentAddresses.FromStore(_store);

        Assert.StartsWith("http://127.0.0.1:", addresses.Ecs.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("/ecs/", addresses.Ecs.ToString(), StringComparison.Ordinal);
        // Relative resolution replaces whatever follows the last slash of Remote, so a Remote
        // ending in "/a/" gives "/a/bundles/" while "/a" gives "/bundles/".
        Assert.Equal(new Uri(addresses.Remote, "bundles/"), addresses.Bundles);
        Assert.Matches(@"^version_\d+\.\d+\.\d+\.info$", BuildProfileVars.EcsVersionInfoFile);
    }
}
