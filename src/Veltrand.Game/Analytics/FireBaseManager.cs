using Veltrand.Engine.Analytics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Analytics;

/// <summary>Switches on the analytics collection once its dependency check has passed. Main thread.</summary>
public static class FireBaseManager
{
    /// <summary>The application object once the check has passed; null before or after a failed check.</summary>
    public static FirebaseApp? App => AnalyticsBackend.Current.FirebaseApp;

    /// <summary>Starts the dependency check and returns; the collection goes on when it passes.</summary>
    public static void Init()
    {
        Log.Info("[FireBaseManager] Init");
        InitAsync(AnalyticsBackend.Current).Forget();
    }

    private static async Task InitAsync(AnalyticsBackend backend)
    {
        var client = backend.Clients.Firebase;
        var status = await client.CheckAndFixDependenciesAsync();
        if (status == FirebaseDependencyStatus.Available)
        {
            backend.FirebaseApp = client.DefaultInstance;
            client.SetAnalyticsCollectionEnabled(true);
        }
        else
        {
            Log.Error($"Could not resolve all Firebase dependencies: {status}");
        }
    }
}
