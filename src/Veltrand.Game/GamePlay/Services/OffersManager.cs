using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The offers service as a save participant: its record "offers" holds its stored fields. The offer life
/// cycle belongs to the store; until it exists the record is empty.
/// </summary>
public class OffersManager : IPersistent
{
    public string DataKey => "offers";

    public object GetDataObject(bool saving) => this;
}
