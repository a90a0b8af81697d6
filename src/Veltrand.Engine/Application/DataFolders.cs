namespace Veltrand.Engine.Application;

/// <summary>
/// The three data folders of the application: persistent (progress, preferences, the log), temporary and
/// read-only (the shipped content/). Immutable; make one at start-up and hand it on.
/// </summary>
public sealed class DataFolders
{
    /// <summary>Environment variable that moves the persistent folder (tests, portable installs).</summary>
    public const string PersistentOverrideVariable = "VELTRAND_DATA";

    /// <summary>Name of the solution file that marks the repository root when running from a build folder.</summary>
    public const string SolutionFileName = "Veltrand.slnx";

    public DataFolders(string persistent, string temporary, string readOnly)
    {
        Persistent = Path.GetFullPath(persistent);
        Temporary = Path.GetFullPath(temporary);
        ReadOnly = Path.GetFullPath(readOnly);
    }

    /// <summary>Where progress lives; created on demand by whoever writes there.</summary>
    public string Persistent { get; }

    /// <summary>Scratch space; anything here may vanish between runs.</summary>
    public string Temporary { get; }

    /// <summary>The shipped content/ folder; never written by the game.</summary>
    public string ReadOnly { get; }

    /// <summary>The design-data folder: "data" under the read-only folder.</summary>
    public string DesignData => Path.Combine(ReadOnly, "data");

    /// <summary>
    /// The folders of this machine: persistent = $VELTRAND_DATA or the user's data folder + "Veltrand"
    /// (~/.local/share/Veltrand on Linux); temporary = the system's temporary folder + "Veltrand";
    /// read-only = the content/ folder found by <see cref="FindContentFolder"/>.
    /// </summary>
    public static DataFolders Detect() =>
        new(DefaultPersistent(Environment.GetEnvironmentVariable(PersistentOverrideVariable)),
            Path.Combine(Path.GetTempPath(), "Veltrand"),
            FindContentFolder(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>The persistent folder for an override value (used when not blank) or the platform's default.</summary>
    public static string DefaultPersistent(string? overrideValue)
    {
        if (!string.IsNullOrWhiteSpace(overrideValue))
        {
            return Path.GetFullPath(overrideValue);
        }

        var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(userData))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            userData = Path.Combine(home, ".local", "share");
        }

        return Path.Combine(userData, "Veltrand");
    }

    /// <summary>
    /// The content/ folder beside the executable when it ships with one; otherwise the content/ folder of the
    /// nearest ancestor that holds the solution file (running from a build folder). Null when neither exists.
    /// </summary>
    public static string? FindContentFolder(string startFolder)
    {
        var beside = Path.Combine(startFolder, "content");
        if (Directory.Exists(beside))
        {
            return Path.GetFullPath(beside);
        }

        return FindRepositoryRoot(startFolder) is { } root ? Path.Combine(root, "content") : null;
    }

    /// <summary>
    /// What the content server offers: "remote/" beside <paramref name="contentFolder"/>; for a copy of the content
    /// without one (a test's), the repository's.
    /// </summary>
    public static string FindRemoteFolder(string contentFolder)
    {
        var beside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentFolder)) ?? contentFolder, "remote");
        return Directory.Exists(beside) || FindRepositoryRoot(AppContext.BaseDirectory) is not { } repository
            ? beside
            : Path.Combine(repository, "remote");
    }

    /// <summary>The nearest folder at or above <paramref name="startFolder"/> that holds the solution file, or null.</summary>
    public static string? FindRepositoryRoot(string startFolder)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(startFolder)); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFileName)))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
