using System.Text.Json;
using Veltrand.Core.l10n;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data;

namespace Veltrand.Tools.Content;

/// <summary>
/// The texts of the scenes: every font a text names is in fonts/, and every text the interface localizes when it
/// opens a template (the templates under scenes/ui/, and any text with a LocalizedText) is in every shipped language's
/// table, so no player sees a raw text in angle brackets.
/// </summary>
public sealed class InterfaceTextsRule : IContentRule
{
    private const string InterfaceFolder = "ui/";
    private static readonly string[] StartLabels = ["data", "start"];

    public string Description => "scene texts: their fonts exist, the interface's texts are in every language's table";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Scenes))
        {
            return;
        }

        var tables = ReadTables(content);
        var settings = Settings(content);
        var library = new SceneLibrary(content.Scenes);
        // A content set without fonts/ (a copy for a check) has none to look for.
        var fonts = Path.Combine(content.Root, "fonts");
        var checkFonts = Directory.Exists(fonts);
        foreach (var (name, file, outline) in ContentSet.SceneOutlines(library))
        {
            foreach (var o in outline)
            {
                var types = o.Components.Select(c => c.Type).ToList();
                foreach (var text in o.Components.Where(c => typeof(TextElement).IsAssignableFrom(c.Type)))
                {
                    if (checkFonts && Text(text, "Font") is { Length: > 0 } font && !File.Exists(Path.Combine(fonts, font + ".ttf")))
                    {
                        problems.Add(new ContentProblem(file, "Font", $"object '{o.Path}': names the font '{font}', which is not in fonts/") { Line = ContentSet.LineOf(file, $"\"{font}\"") });
                    }

                    // A localized text with a key is looked up by its key, any other by its text.
                    var localizer = o.Components.FirstOrDefault(c => c.Type == typeof(LocalizedText));
                    var localized = localizer != null || (name.StartsWith(InterfaceFolder, StringComparison.Ordinal) && !types.Contains(typeof(NoLocalizeText)));
                    var key = localizer == null ? null : Text(localizer, "_key");
                    var shown = !string.IsNullOrWhiteSpace(key) ? LocalizationUtils.MakeStableKey(key) : Text(text, "Text");
                    if (!localized || shown == null || (string.IsNullOrWhiteSpace(key) && !LocalizationUtils.AcceptSrc(shown, settings)))
                    {
                        continue;
                    }

                    foreach (var (language, table) in tables.Where(t => !t.Table.TryGetString(shown, out _)))
                    {
                        problems.Add(new ContentProblem(file, "Text", $"object '{o.Path}': the text '{shown}' is not in the {language} table (add it to l10n/source/{language}.json and run build-l10n, or mark the object NoLocalizeText)")
                        {
                            Line = ContentSet.LineOf(file, JsonSerializer.Serialize(shown)),
                        });
                    }
                }
            }
        }
    }

    private static string? Text(SceneComponentOutline component, string field) =>
        component.Fields.TryGetValue(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    // A table that does not read is the localisation rule's to report.
    private static List<(string Language, StringTable Table)> ReadTables(ContentSet content)
    {
        var tables = new List<(string, StringTable)>();
        try
        {
            using var languages = JsonDocument.Parse(ContentText.ReadAllText(Path.Combine(content.L10n, "languages.json")));
            foreach (var language in languages.RootElement.GetProperty("m_Keys").EnumerateArray().Select(k => k.GetString()!))
            {
                tables.Add((language, LocalizationUtils.ParseTable(language, ContentText.ReadAllText(Path.Combine(content.L10n, language + ".json")))));
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or ArgumentException or KeyNotFoundException or InvalidOperationException)
        {
            return [];
        }

        return tables;
    }

    private static LocalizationSettings? Settings(ContentSet content)
    {
        try
        {
            var store = new ReadableAssets(content.Store, content.ReadProblems.Select(p => p.FilePath).ToHashSet(StringComparer.Ordinal));
            return store.LoadAll<LocalizationSettings>(StartLabels).FirstOrDefault();
        }
        catch (AssetLoadException)
        {
            return null;
        }
    }
}
