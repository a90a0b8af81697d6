/*
 * Turns each analytics record into one line of JSON and appends it to a file that stays open for
 * the sink's lifetime. Write builds the whole line in a reused memory buffer, passing the record's
 * map to WriteMap, which hands each value to WriteValue; the two call each other for nested maps.
 * The buffer and the file handle are shared, so Write, Flush and Dispose take the same lock. After
 * Dispose, writes and flushes do nothing.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Veltrand.Engine.Analytics;

/// <summary>
/// Appends one JSON object per record to a file ("analytics.jsonl" beside the log file): UTC time, service,
/// kind, name and map, one line each, flushed at once so a crash loses nothing already reported. Nothing leaves
/// the machine. Any thread.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly object _gate = new();
    private readonly MemoryStream _line = new();
    /// <summary>
    /// Null once disposed, which is how Write and Flush know to do nothing; read and changed only
    /// under the lock after construction.
    /// </summary>
    private FileStream? _file;

    /// <summary>Opens <paramref name="path"/> for appending, creating its folder when missing.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable.</exception>
    public JsonLinesAnalyticsSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // Sharing for reading lets another process follow the file, while a second sink on the
        // same path fails to open.
        _file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    public string Path { get; }

    /// <summary>The sink of <see cref="FileName"/> in <paramref name="folder"/>.</summary>
    public static JsonLinesAnalyticsSink Open(string folder) => new(System.IO.Path.Combine(folder, FileName));

    public void Write(in AnalyticsRecord record)
    {
        lock (_gate)
        {
            if (_file == null)
            {
                return;
            }

            // Also clears what a record that threw midway left behind; such a record never reaches
            // the file, which is written only from a finished line.
            _line.SetLength(0);
            // The writer must be disposed before the newline is added, since disposal pushes its
            // buffered JSON into the stream.
            using (var json = new Utf8JsonWriter(_line))
            {
                json.WriteStartObject();
                // Converted to UTC and cut to milliseconds: 14:05:09.0079 at +02:00 gives
                // 12:05:09.007Z.
                json.WriteString("time", record.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                json.WriteString("service", record.Service);
                json.WriteString("kind", record.Kind);
                json.WriteString("name", record.Name);
                json.WritePropertyName("map");
                WriteMap(json, record.Map);
                json.WriteEndObject();
            }

            _line.WriteByte((byte)'\n');
            _file.Write(_line.GetBuffer(), 0, (int)_line.Length);
            // Hands the line to the operating system only; Flush forces it to disk, at a higher
            // cost.
            _file.Flush();
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            _file?.Flush(flushToDisk: true);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static void WriteMap(Utf8JsonWriter json, IEnumerable? map)
    {
        json.WriteStartObject();
        if (map != null)
        {
            foreach (var entry in map)
            {
                // An item that matches no pair shape becomes a key with a null value, so a bare
                // "a" gives "a": null.
                var (key, value) = entry switch
                {
                    KeyValuePair<string, object> pair => (pair.Key, (object?)pair.Value),
                    KeyValuePair<string, string> pair => (pair.Key, pair.Value),
                    DictionaryEntry pair => (Convert.ToString(pair.Key, CultureInfo.InvariantCulture) ?? string.Empty, pair.Value),
                    _ => (Convert.ToString(entry, CultureInfo.InvariantCulture) ?? string.Empty, null),
                };
                json.WritePropertyName(key);
                WriteValue(json, value);
            }
        }

        json.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string text:
                json.WriteStringValue(text);
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            case int or long or short or byte or uint or ulong or ushort or sbyte:
                // Decimal holds the full range of these integer types exactly, even the largest
                // ulong.
                json.WriteNumberValue(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
                break;
            case float number when float.IsFinite(number):
                json.WriteNumberValue(number);
                break;
            case double number when double.IsFinite(number):
                json.WriteNumberValue(number);
                break;
            case decimal number:
                json.WriteNumberValue(number);
                break;
            case IDictionary or IEnumerable<KeyValuePair<string, object>> or IEnumerable<KeyValuePair<string, string>>:
                WriteMap(json, (IEnumerable)value);
                break;
            default:
                // NaN and the infinities land here as text, because JSON numbers cannot express
                // them; an enum is written by name.
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
