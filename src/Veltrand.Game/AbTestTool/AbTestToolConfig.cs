using Veltrand.Core.Data;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.AbTestTool;

/// <summary>
/// The A/B-test tool's build values, the data asset "AbTestToolConfig": whether it starts by itself, the scheme,
/// the download's time limit and the server part of the definition's address. VELTRAND_AB_TEST_SERVER replaces the
/// server part (a run against a server on another port).
/// </summary>
public sealed class AbTestToolConfig : DataObject
{
    public const string AssetName = "AbTestToolConfig";

    public const string ServerVariable = "VELTRAND_AB_TEST_SERVER";

    public bool AutoInitialize;

    public bool UseHttps;

    /// <summary>Seconds; 0 waits as long as the transport does.</summary>
    public int DownloadTimeout = 6;

    /// <summary>Host (and port) and path of the A/B-test server, without the scheme.</summary>
    public string ServerUrl = "127.0.0.1:8780/Mirlowe";

    public static bool TryGetConfig(out AbTestToolConfig config)
    {
        var found = Array.Find(DataBase.GetAllData<AbTestToolConfig>(), c => c.Name == AssetName);
        if (found == null)
        {
            Log.Error("[AbTestToolConfig] no config found");
            config = null!;
            return false;
        }

        if (Environment.GetEnvironmentVariable(ServerVariable) is { Length: > 0 } server)
        {
            found.ServerUrl = server;
        }

        found.DownloadTimeout = Math.Max(0, found.DownloadTimeout);
        config = found;
        return true;
    }
}
