using Veltrand.Engine.Application;

namespace Veltrand.AbTestTool;

/// <summary>Where the definition file is: on the server, downloaded in the persistent folder, shipped in the read-only one.</summary>
public static class AbTestPaths
{
    public const string AbTestDirName = "AbTest";
    public const string JsonFile = "ab-test.json";

    /// <summary>The desktop takes the server's files of the platform its editors use.</summary>
    public const string PlatformFolder = AbTestDirName + "/Android";

    /// <summary>scheme://prefix + server + "/AbTest/Android/" + version + "/ab-test.json"; http, an empty server part, without a configuration.</summary>
    public static string RemoteFile(AbTestToolConfig? config, string serverPrefix, string version) =>
        (config?.UseHttps == true ? "https" : "http") + "://" + serverPrefix + (config?.ServerUrl ?? string.Empty) + "/" + PlatformFolder + "/" + version + "/" + JsonFile;

    public static string DownloadFile(DataFolders folders) => Path.Combine(folders.Persistent, AbTestDirName, JsonFile);

    public static string LocalFile(DataFolders folders) => Path.Combine(folders.ReadOnly, AbTestDirName, JsonFile);
}
