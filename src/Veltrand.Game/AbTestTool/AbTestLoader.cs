using System.Text.Json;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.AbTestTool;

/// <summary>
/// Loads the definition: a player without assignments takes the downloaded copy, else the server's (parsed, then
/// kept as the downloaded copy), else the shipped one; a player with assignments takes the downloaded copy, else
/// the shipped one. A downloaded copy that does not parse is deleted and the shipped one used.
/// </summary>
public sealed class AbTestLoader
{
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly DataFolders _folders;
    private readonly Func<AbTestToolConfig?> _config;
    private readonly Func<string> _serverPrefix;
    private readonly string _version;
    private readonly BackgroundWork _work;

    /// <param name="folders">Where the downloaded and the shipped copies are.</param>
    /// <param name="config">The tool's configuration when it has one.</param>
    /// <param name="serverPrefix">Put before the server part of the address.</param>
    /// <param name="version">The application version, a folder of the server's address.</param>
    /// <param name="work">Where the download runs: the thread pool in the game, inline in a headless run.</param>
    public AbTestLoader(DataFolders folders, Func<AbTestToolConfig?> config, Func<string> serverPrefix, string version, BackgroundWork work)
    {
        _work = work ?? throw new ArgumentNullException(nameof(work));
        _folders = folders ?? throw new ArgumentNullException(nameof(folders));
        _config = config;
        _serverPrefix = serverPrefix;
        _version = version;
    }

    public void Load(bool isLocal, Action<LoadResult> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        RunAsync(isLocal, onComplete).Forget();
    }

    /// <summary>An HTTP GET of <paramref name="uri"/> within <paramref name="timeoutSeconds"/> (0: no limit), run on <paramref name="work"/>.</summary>
    public static Task<DownloadResult> Load(string uri, int timeoutSeconds, BackgroundWork work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Log.Info("[IAbTestLoader] start download");
        return work.Run(() => Download(uri, timeoutSeconds));
    }

    private static DownloadResult Download(string uri, int timeoutSeconds)
    {
        using var cancel = timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)) : new CancellationTokenSource();
        string result;
        string? json = null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = Http.Send(request, cancel.Token);
            result = response.IsSuccessStatusCode ? "Success" : "ProtocolError " + (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                using var reader = new StreamReader(response.Content.ReadAsStream(cancel.Token));
                json = reader.ReadToEnd();
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException or IOException)
        {
            result = e is OperationCanceledException ? "TimedOut" : "ConnectionError " + e.Message;
        }

        Log.Info($"[IAbTestLoader] download completed, result [{result}]");
        if (json != null)
        {
            return new DownloadResult(json, string.Empty);
        }

        Log.Error("[IAbTestLoader] can not load ab test from [" + uri + "] error [" + result + "]");
        return new DownloadResult(string.Empty, "download error [" + result + "]");
    }

    /// <summary>One experiment read from <paramref name="text"/>; none when the text does not hold one.</summary>
    public static AbTestValue? Parse(string text, out string? error)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the file holds no experiment object";
                return null;
            }

            var value = new AbTestValue { SchemaUid = Text(root, "SchemaUid"), Uid = Text(root, "Uid") };
            if (root.TryGetProperty("Groups", out var groups) && groups.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in groups.EnumerateArray().Where(g => g.ValueKind == JsonValueKind.Object))
                {
                    var group = new AbTestGroup { Uid = Text(entry, "Uid") };
                    if (entry.TryGetProperty("Flags", out var flags) && flags.ValueKind == JsonValueKind.Object)
                    {
                        foreach (var flag in flags.EnumerateObject().Where(f => f.Value.ValueKind == JsonValueKind.String))
                        {
                            group.Flags[flag.Name] = flag.Value.GetString()!;
                        }
                    }

                    value.Groups.Add(group);
                }
            }

            error = null;
            return value;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;

    private async Task RunAsync(bool isLocal, Action<LoadResult> onComplete)
    {
        LoadResult result;
        try
        {
            result = await LoadAsync(isLocal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
            result = new LoadResult([], "cannot load ab test: " + e.Message);
        }

        onComplete(result);
    }

    private async Task<LoadResult> LoadAsync(bool isLocal)
    {
        Log.Info($"[{nameof(AbTestLoader)}] start load, isLocal [{(isLocal ? "True" : "False")}]");
        if (ReadDownloaded() is { } downloaded)
        {
            return downloaded;
        }

        if (!isLocal)
        {
            Log.Info("[AbTestLoader] load from server");
            var config = _config();
            var answer = await Load(AbTestPaths.RemoteFile(config, _serverPrefix(), _version), config?.DownloadTimeout ?? 0, _work);
            if (answer.Error.Length == 0)
            {
                // Parsed before it is kept: a broken answer must not stand in for the shipped file at every later start.
                if (Parse(answer.Json, out var error) is { } test)
                {
                    Log.Info("[AbTestLoader] write downloaded file");
                    AtomicFile.WriteAllText(AbTestPaths.DownloadFile(_folders), answer.Json);
                    return new LoadResult([test], string.Empty);
                }

                Log.Error($"[{nameof(AbTestLoader)}] can not parse json\n{error}");
            }
        }

        return ReadLocal();
    }

    private LoadResult? ReadDownloaded()
    {
        var path = AbTestPaths.DownloadFile(_folders);
        if (!File.Exists(path))
        {
            return null;
        }

        Log.Info("[AbTestLoader] load from downloaded file");
        if (Parse(File.ReadAllText(path), out var error) is { } test)
        {
            return new LoadResult([test], string.Empty);
        }

        Log.Error($"[{nameof(AbTestLoader)}] can not parse json\n{error}");
        Log.Warning("[AbTestLoader] the downloaded file is deleted: " + path);
        File.Delete(path);
        return null;
    }

    private LoadResult ReadLocal()
    {
        Log.Info("[AbTestLoader] load from local file");
        var path = AbTestPaths.LocalFile(_folders);
        if (!File.Exists(path))
        {
            Log.Error("[AbTestLoader] can not load ab test from [" + path + "] error [file does not exist]");
            return new LoadResult([], "cannot load ab test from file, file does not exist");
        }

        if (Parse(File.ReadAllText(path), out var error) is { } test)
        {
            return new LoadResult([test], string.Empty);
        }

        Log.Error($"[{nameof(AbTestLoader)}] can not parse json\n{error}");
        return new LoadResult([], "can not parse json");
    }

    /// <summary>What a load gives: the experiments, or an error text.</summary>
    public sealed record LoadResult(IReadOnlyCollection<AbTestValue> Tests, string Error)
    {
        public bool IsSuccess => Error.Length == 0;
    }

    /// <summary>What a download gives: the text, or an error text.</summary>
    public readonly record struct DownloadResult(string Json, string Error);
}
