using System.Diagnostics;
using System.Globalization;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Tasks;

namespace Veltrand.Core;

public static partial class Utils
{
    /// <summary>Environment variable that sets the system level <see cref="GetAndroidSDKLevel"/> reports on the desktop.</summary>
    public const string SdkLevelVariable = "VELTRAND_ANDROID_SDK_LEVEL";

    /// <summary>The level reported when the variable is not set: a current system, which passes the launch gate.</summary>
    public const int DefaultSdkLevel = 34;

    private static readonly AsyncLocal<int?> SdkLevelOverride = new();
    private static readonly HttpClient Http = new();
    private static readonly Stopwatch ProcessClock = Stopwatch.StartNew();
    private static ScreenAutorotation _autorotation = ScreenAutorotation.All;

    /// <summary>Seconds of the game clock that <see cref="LogWithCooldown"/> measures with.</summary>
    internal static Func<float> GameClock { get; set; } = () => (float)ProcessClock.Elapsed.TotalSeconds;

    /// <summary>Makes <see cref="LogWithCooldown"/> measure with the game's scaled clock; the composition root calls it once.</summary>
    public static void SetGameClock(FrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        GameClock = () => (float)clock.Time.TotalSeconds;
    }

    /// <inheritdoc cref="SetGameClock(FrameClock)"/>
    public static void SetGameClock(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        GameClock = () => (float)time.Time;
    }

    /// <summary>
    /// The text of a file (a path or file: address) or of an http(s) address, decoded as UTF-8 unless the
    /// response names another character set. Resumes on the caller's context.
    /// </summary>
    /// <exception cref="IOException">The file or address could not be read; the message names the path and the error.</exception>
    public static async Task<string> LoadTextFileAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Uri.TryCreate(path, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            HttpResponseMessage response;
            try
            {
                response = await Http.GetAsync(uri);
            }
            catch (HttpRequestException e)
            {
                throw new IOException($"cannot load '{path}': {e.Message}", e);
            }

            using (response)
            {
                if (!response.IsSuccessStatusCode)
                {
                    throw new IOException($"cannot load '{path}': HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                }

                return await response.Content.ReadAsStringAsync();
            }
        }

        var file = uri is { IsFile: true } ? uri.LocalPath : path;
        try
        {
            return await File.ReadAllTextAsync(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot load '{path}': {e.Message}", e);
        }
    }

    /// <summary>
    /// Restarts the game: starts our own executable again with the same arguments, then ends this process.
    /// When the new process cannot be started the error propagates and this process keeps running.
    /// </summary>
    public static void AndroidRestartApp() =>
        RestartApp(Environment.ProcessPath, Environment.GetCommandLineArgs(), static info => Process.Start(info) is not null, Environment.Exit);

    /// <summary>
    /// The operating system's API level. On the desktop it comes from <see cref="SdkLevelVariable"/>,
    /// <see cref="DefaultSdkLevel"/> when unset; an unreadable value is logged and the default used.
    /// </summary>
    public static int GetAndroidSDKLevel() => SdkLevelOverride.Value ?? ParseSdkLevel(Environment.GetEnvironmentVariable(SdkLevelVariable));

    /// <summary>Until the result is disposed, the calling flow's system level is <paramref name="level"/> (tests side by side).</summary>
    public static IDisposable UseSdkLevel(int level)
    {
        var outer = SdkLevelOverride.Value;
        SdkLevelOverride.Value = level;
        return new SdkLevelScope(outer);
    }

    /// <summary>The remembered auto-rotation permissions (the desktop window does not rotate).</summary>
    public static ScreenAutorotation GetAutorotation() => _autorotation;

    /// <summary>Applies the permissions when any differs from the current ones.</summary>
    public static void SetAutorotation(ScreenAutorotation flags)
    {
        if (_autorotation != flags)
        {
            _autorotation = flags;
        }
    }

    internal static void RestartApp(string? processPath, string[] commandLine, Func<ProcessStartInfo, bool> start, Action<int> exit)
    {
        if (string.IsNullOrEmpty(processPath))
        {
            throw new InvalidOperationException("cannot restart: the path of the running executable is unknown");
        }

        var info = new ProcessStartInfo(processPath) { UseShellExecute = false };

        // Run through the dotnet host, the first argument is our assembly; otherwise it is the executable itself.
        var isHost = string.Equals(Path.GetFileNameWithoutExtension(processPath), "dotnet", StringComparison.OrdinalIgnoreCase);
        for (var i = isHost ? 0 : 1; i < commandLine.Length; i++)
        {
            info.ArgumentList.Add(commandLine[i]);
        }

        if (!start(info))
        {
            throw new InvalidOperationException($"cannot restart: '{processPath}' did not start");
        }

        exit(0);
    }

    internal static int ParseSdkLevel(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return DefaultSdkLevel;
        }

        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) && level > 0)
        {
            return level;
        }

        Log.Warning($"{SdkLevelVariable}='{value}' is not a system level; using {DefaultSdkLevel}");
        return DefaultSdkLevel;
    }

    private sealed class SdkLevelScope(int? outer) : IDisposable
    {
        public void Dispose() => SdkLevelOverride.Value = outer;
    }
}
