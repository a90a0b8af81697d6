using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.AbTestTool;

/// <summary>
/// The player's assignments in the device preference "abtesttool.activeTests": an object whose "List" holds one
/// JSON text per assignment ({"Uid", "GroupUid"}; earlier builds wrote "GroupName"), in the order they were made.
/// </summary>
public sealed class AbTestSaver
{
    public const string SaveKey = "abtesttool.activeTests";

    // Quotes inside the texts as \", as the engine writes them.
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly IDevicePreferences _preferences;
    private readonly List<AbTestSaveValue> _started = [];

    public AbTestSaver(IDevicePreferences preferences) => _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));

    /// <summary>Reads the preference; true when it held at least one assignment.</summary>
    public bool Load()
    {
        _started.Clear();
        foreach (var text in GetList(SaveKey))
        {
            try
            {
                var node = JsonNode.Parse(text)?.AsObject();
                var uid = (string?)node?["Uid"];
                var group = (string?)node?["GroupUid"] ?? (string?)node?["GroupName"];
                if (uid != null && group != null)
                {
                    _started.Add(new AbTestSaveValue(uid, group));
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Log.Error("[AbTestSaver] a saved assignment cannot be read: " + e.Message);
            }
        }

        return _started.Count > 0;
    }

    /// <summary>Replaces the group of the experiment's assignment, or adds one.</summary>
    public void Add(string abTestUid, string groupUid, bool autoSave)
    {
        var at = _started.FindIndex(s => s.Uid == abTestUid);
        if (at >= 0)
        {
            _started[at] = new AbTestSaveValue(abTestUid, groupUid);
        }
        else
        {
            _started.Add(new AbTestSaveValue(abTestUid, groupUid));
        }

        if (autoSave)
        {
            Save();
        }
    }

    public void Remove(string abTestUid, bool autoSave)
    {
        _started.RemoveAll(s => s.Uid == abTestUid);
        if (autoSave)
        {
            Save();
        }
    }

    public void Save() =>
        SetList(SaveKey, [.. _started.Select(s => new JsonObject { ["Uid"] = s.Uid, ["GroupUid"] = s.GroupUid }.ToJsonString(Relaxed))]);

    public IReadOnlyList<AbTestSaveValue> GetAllStarted() => _started;

    public void Clear()
    {
        _started.Clear();
        Save();
    }

    public bool Has(string key) => _preferences.HasKey(key);

    public string GetString(string key) => _preferences.GetString(key);

    public void SetString(string key, string value) => _preferences.SetString(key, value);

    /// <summary>The list of JSON texts under <paramref name="key"/>; none for a missing, empty or unreadable value.</summary>
    public IReadOnlyList<string> GetList(string key)
    {
        var text = _preferences.GetString(key);
        if (text.Length == 0)
        {
            return [];
        }

        try
        {
            return JsonNode.Parse(text)?["List"]?.AsArray().Select(n => (string?)n).OfType<string>().ToList() ?? [];
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error($"[AbTestSaver] '{key}' cannot be read: {e.Message}");
            return [];
        }
    }

    public void SetList(string key, IReadOnlyList<string> list) =>
        _preferences.SetString(key, new JsonObject { ["List"] = new JsonArray([.. list.Select(s => (JsonNode)JsonValue.Create(s))]) }.ToJsonString(Relaxed));
}
