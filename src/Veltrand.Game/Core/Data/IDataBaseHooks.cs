namespace Veltrand.Core.Data;

/// <summary>
/// Answers id lookups before <see cref="DataBase"/> asks the asset store (the meta-game supplies its
/// per-player copies of car units this way). Returning null passes the lookup on.
/// </summary>
public interface IDataBaseHooks
{
    T? GetData<T>(DataId<T> id)
        where T : DataObject;

    Task<T?> GetDataAsync<T>(DataId<T> id, CancellationToken cancellationToken = default)
        where T : DataObject;
}
