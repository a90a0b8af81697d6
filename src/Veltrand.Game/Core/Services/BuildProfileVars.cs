using Veltrand.Core.Data;

namespace Veltrand.Core.Services;

/// <summary>Build values: content addresses and the version text. Read afresh on every <see cref="Instance"/>.</summary>
public sealed class BuildProfileVars : DataObject
{
    public const string AssetName = "BuildProfileVars";

    /// <summary>Address of the downloadable asset bundles.</summary>
    public string ContentBaseURL = string.Empty;

    /// <summary>Address of the simulation-content server; the connectivity probe asks it for the version file.</summary>
    public string EcsContentURL = string.Empty;

    public string VersionString = string.Empty;

    /// <summary>The asset named "BuildProfileVars", loaded on every call.</summary>
    /// <exception cref="InvalidOperationException">The asset is missing.</exception>
    public static BuildProfileVars Instance =>
        Array.Find(DataBase.GetAllData<BuildProfileVars>(), b => b.Name == AssetName)
        ?? throw new InvalidOperationException("[bildcfg] no asset '" + AssetName + "'");

    /// <summary>The application's version text (major.minor.build of the game assembly).</summary>
    public static string ApplicationVersion => typeof(BuildProfileVars).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>"version_" + the application's version + ".info".</summary>
    public static string EcsVersionInfoFile => "version_" + ApplicationVersion + ".info";
}
