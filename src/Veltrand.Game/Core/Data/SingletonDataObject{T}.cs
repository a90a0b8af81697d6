namespace Veltrand.Core.Data;

/// <summary>A singleton data asset reached through <see cref="Instance"/>.</summary>
/// <typeparam name="T">The concrete class itself.</typeparam>
public abstract class SingletonDataObject<T> : SingletonDataObject
    where T : SingletonDataObject<T>
{
    private static T? _instance;

    /// <summary>
    /// The preloaded instance of <typeparamref name="T"/>, cached after the first hit; null before the
    /// singletons are preloaded (asked again on the next read). Main thread only.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (IsLive(_instance))
            {
                return _instance;
            }

            _instance = DataBase.GetSingleton<T>();
            return _instance;
        }
    }

    /// <summary>Forgets the cached instance; for tests that rebuild the data.</summary>
    internal static void ResetInstanceCache() => _instance = null;
}
