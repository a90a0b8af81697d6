using System.Text.Json;

namespace Veltrand.Engine.Assets;

/// <summary>Finds where in a JSON file a value sits, so that a problem found later can name its line.</summary>
public static class JsonLines
{
    /// <summary>
    /// The line (from 1) of the value at <paramref name="path"/> ("fields.Speeds[1].Time"; "" for the root); when
    /// that value is absent, the line of its nearest present parent. Null when the bytes are not JSON that far.
    /// </summary>
    public static int? LineOf(ReadOnlySpan<byte> json, string path)
    {
        json = json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? json[3..] : json;
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var frames = new Stack<Frame>();
        string? property = null;
        long? best = null;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    property = reader.GetString();
                    continue;
                }

                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    frames.Pop();
                    continue;
                }

                var here = frames.Count == 0 ? string.Empty
                    : frames.Peek().IsArray ? $"{frames.Peek().Path}[{frames.Peek().Index++}]"
                    : frames.Peek().Path.Length == 0 ? property! : frames.Peek().Path + "." + property;
                if (here == path)
                {
                    return LineAt(json, reader.TokenStartIndex);
                }

                if (IsParent(here, path))
                {
                    best = reader.TokenStartIndex;
                }

                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    frames.Push(new Frame(here, reader.TokenType == JsonTokenType.StartArray));
                }
            }
        }
        catch (JsonException)
        {
            // Broken JSON has its own problem with its own line; the nearest parent found is still right.
        }

        return best is { } offset ? LineAt(json, offset) : null;
    }

    private static bool IsParent(string parent, string path) =>
        parent.Length == 0 || (path.Length > parent.Length && path.StartsWith(parent, StringComparison.Ordinal) && path[parent.Length] is '.' or '[');

    private static int LineAt(ReadOnlySpan<byte> json, long offset) => json[..(int)offset].Count((byte)'\n') + 1;

    private sealed class Frame(string path, bool isArray)
    {
        public string Path { get; } = path;

        public bool IsArray { get; } = isArray;

        public int Index { get; set; }
    }
}
