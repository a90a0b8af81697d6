using System.Text;
using System.Text.Json.Nodes;
using Veltrand.Core.Services;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.SaveSystem;

/// <summary>
/// Saves written by earlier versions load to the same state in every later one. save-v1.bin: the starter car
/// with its units, 1300 soft currency, the engine tune pending, music off, steering wheel, preset 2, name
/// "Golden", written at 2026-12-26T10:00Z. save-v2.bin adds the store: a bank lot and the starter offer bought on the
/// desktop store (its "purchases" with both transactions, the offer Purchased), with the economy's records. A change
/// that adds stored fields adds a newer file beside it: the newest file writes back byte for byte, the older ones keep
/// their records.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class GoldenSaveTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public GoldenSaveTests() => _ = new MetaTestData();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_first_save_format_loads_to_its_state_and_writes_its_records_back_unchanged()
    {
        var golden = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "GamePlay", "SaveSystem", "Golden", "save-v1.bin"));
        var save = Path.Combine(_folder.Path, SaveFolder.FolderName, SaveFolder.SaveFile);
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllBytes(save, golden);

        using var session = new MetaSession(_folder.Path, SaveManagerTests.T0);
        session.Load();

        var player = session.Player;
        Assert.Equal("Golden", player.PlayerName);
        Assert.Equal(1300, player.SoftMoney);
        var car = Assert.Single(player.Cars);
        Assert.Same(car, player.CurrentCar);
        Assert.Equal("car_kestrel", car.CarId.Asset!.Name);
        var units = car.Inventory.GetProps(PropSettings.Instance!.CarPuppetPlacement.Asset).ToList();
        Assert.Equal(6, units.Count);
        Assert.All(units, u => Assert.True(DataBaseEx.IsUniqueItem(u)));
        Assert.Equal("upgrade_engine_tune", Assert.Single(car.PendingUpgrades).Upgrade.Asset!.Name);
        Assert.False(session.Settings.MusicOn);
        Assert.Equal(InputMethodCode.Wheel, session.Settings.InputMethod);
        Assert.Equal(2, session.Settings.Quality);

        // Later participants add their records and later versions fields; every field the file had is written back as it was.
        session.Save.SaveNow();
        var before = Records(SaveFileFormat.Decode(Encoding.UTF8.GetString(golden), BuildProfileVars.Instance.SaveIntegrityText));
        var after = Records(session.Save.BuildDocument());
        Assert.Equal(["player", "client/settings", "offers", "custom-items"], before.Keys);
        Assert.All(before, record => Assert.All(record.Value, field => Assert.Equal(field.Value, after[record.Key][field.Key])));
    }

    [Fact]
    public void The_store_save_format_loads_its_purchases_and_offers_and_writes_back_byte_for_byte()
    {
        var golden = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "GamePlay", "SaveSystem", "Golden", "save-v2.bin"));
        var save = Path.Combine(_folder.Path, SaveFolder.FolderName, SaveFolder.SaveFile);
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllBytes(save, golden);

        using var session = new MetaSession(_folder.Path, SaveManagerTests.T0, economySeed: 1);
        session.Load();

        var history = session.Service<Veltrand.GamePlay.Services.PurchaseHistory>().Purchases;
        Assert.Equal([("desktop-000001", "veltrand.cash.small"), ("desktop-000002", "veltrand.offer.starter")], history.Select(p => (p.TransactionId, p.ProductId)));
        var offer = Assert.Single(session.Service<Veltrand.GamePlay.Services.OffersManager>().Offers);
        Assert.Equal(Veltrand.GamePlay.OfferInfo.OfferStatus.Purchased, offer.Status);
        Assert.Equal("Golden", session.Player.PlayerName);
        Assert.Equal(SaveFileFormat.Decode(Encoding.UTF8.GetString(golden), BuildProfileVars.Instance.SaveIntegrityText), session.Save.BuildDocument());
    }

    private static Dictionary<string, Dictionary<string, string>> Records(string document) =>
        JsonNode.Parse(document)!.AsObject().ToDictionary(
            p => p.Key,
            p => p.Value!.AsObject().ToDictionary(f => f.Key, f => f.Value?.ToJsonString() ?? "null"));
}
