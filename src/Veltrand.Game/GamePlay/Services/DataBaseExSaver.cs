using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The save participant "custom-items": the player's unique car units. Saving takes a snapshot of the copies
/// the player holds; loading rebuilds the registry. A record whose base unit is not in the content is kept
/// and written back unchanged, so it comes back once the content does.
/// </summary>
public sealed class DataBaseExSaver : IPersistent
{
    private readonly MetaPlayer _player;
    private readonly List<DataBaseEx.CarUnitRecord> _unresolved = [];

    public DataBaseExSaver(MetaPlayer player) => _player = player;

    public string DataKey => "custom-items";

    public IReadOnlyList<DataBaseEx.CarUnitRecord> UnresolvedRecords => _unresolved;

    public object GetDataObject(bool saving)
    {
        var data = new DataBaseEx.StoreData();
        if (saving)
        {
            DataBaseEx.Store(data, _player.Holds);
            data.CarUnits.AddRange(_unresolved);
        }

        return data;
    }

    public async Task OnDataLoadedAsync(object data)
    {
        var store = (DataBaseEx.StoreData)data;
        await DataBaseEx.LoadAsync(store);
        KeepUnresolved(store);
    }

    public void OnDataLoaded(object data)
    {
        var store = (DataBaseEx.StoreData)data;
        DataBaseEx.Load(store);
        KeepUnresolved(store);
    }

    private void KeepUnresolved(DataBaseEx.StoreData store)
    {
        _unresolved.Clear();
        foreach (var record in store.CarUnits)
        {
            if (!DataBaseEx.CustomCarUnits.ContainsKey(record.Guid))
            {
                Log.Warning($"[save] custom item {record.Guid}: base unit '{record.BaseItem}' ({record.BaseItem.Guid}) is not in the content; the record is kept");
                _unresolved.Add(record);
            }
        }
    }
}
