using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Data;

public static partial class DataBaseEx
{
    /// <summary>The saved form: one record per kept copy.</summary>
    public sealed class StoreData
    {
        public List<CarUnitRecord> CarUnits = [];
    }

    public sealed class CarUnitRecord
    {
        /// <summary>The copy's id.</summary>
        public Id128 Guid;

        /// <summary>The authored unit it was cloned from.</summary>
        public DataId<CarUnitData> BaseItem;

        public CarUnitData.CarUnitCustomDesc Desc = new();
    }

    /// <summary>Answers lookups of registered copies before the asset store is asked.</summary>
    public sealed class DataBaseExImp : IDataBaseHooks
    {
        public T? GetData<T>(DataId<T> id)
            where T : DataObject
        {
            if (!typeof(T).IsAssignableFrom(typeof(CarUnitData)))
            {
                return null;
            }

            return CustomCarUnits.TryGetValue(id.Guid, out var copy) ? copy as T : null;
        }

        public Task<T?> GetDataAsync<T>(DataId<T> id, CancellationToken cancellationToken = default)
            where T : DataObject => Task.FromResult(GetData(id));
    }
}
