namespace Veltrand.Engine.Assets;

/// <summary>
/// Implemented by asset classes that keep their header (id, name, enabled flag).
/// The store calls it once, after the fields are read and before anyone sees the asset.
/// </summary>
public interface IAssetHeaderReceiver
{
    void OnAssetLoaded(AssetHeader header);
}
