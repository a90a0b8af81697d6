namespace Veltrand.Core.Data;

/// <summary>A singleton data asset reached through <see cref="Instance"/>.</summary>
/// <typeparam name="T">The concrete class itself.</typeparam>
public abstract class SingletonDataObject<T> : SingletonDataObject
    where T : SingletonDataObject<T>
{
    private static T? _instance;
    private static int _version;

    /// <summary>
    /// The preloaded instance of <typeparamref name="T"/>, cached after the first hit until the singletons are
    /// preloaded again; null before they are preloaded (asked again on the next read). Main thread only.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (IsLive(_instance) && _version == DataBase.SingletonsVersion)
            {
                return _instance;
            }

            _instance = DataBase.GetSingleton<T>();
            _version = DataBase.SingletonsVersion;
            return _instance;
        }
    }

    /// <summary>Forgets the cached instance; for tests that rebuild the data.</summary>
    internal static void ResetInstanceCache() => _instance = null;
}
