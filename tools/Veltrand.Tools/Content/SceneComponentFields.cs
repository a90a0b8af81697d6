/*
 * Lists the components found in the object scene files for the content rules, one file at a time
 * as the caller enumerates. All parses a file and has Walk collect its components before handing
 * them out; the line given with each one is meant to be passed to LineOf, which searches on from
 * there for a field.
 */
using System.Text.Json;

namespace Veltrand.Tools.Content;

/// <summary>The components of the object scenes under scenes/, read as plain JSON: each with its file, type and fields.</summary>
internal static class SceneComponentFields
{
    public static IEnumerable<(string File, string Type, JsonElement Fields, int? Line)> All(ContentSet content)
    {
        foreach (var path in ContentSet.FilesOf(content.Scenes))
        {
            string text;
            JsonDocument document;
            // Only reading and parsing sit in the try, because C# does not allow yield return
            // inside a try block that has a catch.
            try
            {
                text = File.ReadAllText(path);
                document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                // The object-scene rule names files that do not read.
                continue;
            }

            using (document)
            {
                var lines = text.Split('\n');
                var found = new List<(string, string, JsonElement, int?)>();
                Walk(document.RootElement, path, lines, found);
                foreach (var item in found)
                {
                    yield return item;
                }
            }
        }
    }

    /// <summary>The line of the first <c>"field":</c> at or after the component's type line.</summary>
    public static int? LineOf(string file, int? from, string field)
    {
        var lines = File.ReadAllLines(file);
        // Lines count from 1 and the array from 0, so from 12 starts at index 11; a null from
        // starts at the top. When the field is not found, the component's own line is returned.
        for (var i = Math.Max(0, (from ?? 1) - 1); i < lines.Length; i++)
        {
            if (lines[i].Contains($"\"{field}\"", StringComparison.Ordinal))
            {
                return i + 1;
            }
        }

        return from;
    }

    private static void Walk(JsonElement e, string path, string[] lines, List<(string, string, JsonElement, int?)> found)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // An object counts as a component only with a string "type" and an object "fields".
            // The walk goes on into its values either way, so nested components are found too,
            // after their parent.
            if (e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && e.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object)
            {
                var name = type.GetString()!;
                // This takes the first line with the quoted type name, so two components of one
                // type in a file get the same line.
                var index = Array.FindIndex(lines, l => l.Contains($"\"{name}\"", StringComparison.Ordinal));
                // The clone keeps the fields readable after the document is disposed.
                found.Add((path, name, fields.Clone(), index >= 0 ? index + 1 : null));
            }

            foreach (var p in e.EnumerateObject())
            {
                Walk(p.Value, path, lines, found);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                Walk(item, path, lines, found);
            }
        }
    }
}
