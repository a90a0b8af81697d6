using System.Text.Json;
using System.Text.Json.Serialization;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Application;

/// <summary>
/// Device preferences kept in one JSON file, rewritten atomically on every change. A damaged file is reported,
/// kept beside as "*.damaged" for inspection and replaced by an empty set; it never stops the game.
/// </summary>
public sealed class DevicePreferences : IDevicePreferences
{
    /// <summary>The file's name in the persistent folder.</summary>
    public const string FileName = "device-preferences.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly string? _path;
    private Stored _values = new();

    /// <param name="path">The file; null keeps the preferences in memory only.</param>
    public DevicePreferences(string? path)
    {
        _path = path == null ? null : Path.GetFullPath(path);
        if (_path != null)
        {
            Load(_path);
        }
    }

    /// <summary>The store in <see cref="FileName"/> of the persistent folder.</summary>
    public static DevicePreferences Open(DataFolders folders) => new(Path.Combine(folders.Persistent, FileName));

    /// <summary>True when the file was damaged at start and has been replaced.</summary>
    public bool WasDamaged { get; private set; }

    public bool HasKey(string key) => _values.Strings.ContainsKey(key) || _values.Ints.ContainsKey(key) || _values.Floats.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.Strings.GetValueOrDefault(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) => _values.Ints.GetValueOrDefault(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _values.Floats.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, _values.Strings, value);
    }

    public void SetInt(string key, int value) => Set(key, _values.Ints, value);

    public void SetFloat(string key, float value) => Set(key, _values.Floats, value);

    public void DeleteKey(string key)
    {
        if (_values.Strings.Remove(key) | _values.Ints.Remove(key) | _values.Floats.Remove(key))
        {
            Write();
        }
    }

    public void DeleteAll()
    {
        _values = new Stored();
        Write();
    }

    private void Set<T>(string key, Dictionary<string, T> kind, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Strings.Remove(key);
        _values.Ints.Remove(key);
        _values.Floats.Remove(key);
        kind[key] = value;
        Write();
    }

    private void Load(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllBytes(path), Options) ?? throw new JsonException("the file holds null");
            stored.Strings ??= [];
            stored.Ints ??= [];
            stored.Floats ??= [];
            _values = stored;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WasDamaged = true;
            var keptAs = path + ".damaged";
            Log.Error($"[prefs] damaged preferences file {path}: {e.Message}; starting with empty preferences, the damaged file is kept as {keptAs}");
            try
            {
                File.Copy(path, keptAs, overwrite: true);
            }
            catch (Exception copyFailure) when (copyFailure is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[prefs] could not keep the damaged file: {copyFailure.Message}");
            }

            _values = new Stored();
            Write();
        }
    }

    // A failed write is reported and the values stay in memory; the next change tries again.
    private void Write()
    {
        if (_path == null)
        {
            return;
        }

        try
        {
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(_values, Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[prefs] could not write {_path}: {e.Message}");
        }
    }

    private sealed class Stored
    {
        [JsonPropertyName("strings")]
        public Dictionary<string, string> Strings { get; set; } = new(StringComparer.Ordinal);

        [JsonPropertyName("ints")]
        public Dictionary<string, int> Ints { get; set; } = new(StringComparer.Ordinal);

        [JsonPropertyName("floats")]
        public Dictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);
    }
}
