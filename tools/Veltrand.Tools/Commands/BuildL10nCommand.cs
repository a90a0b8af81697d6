/*
 * Turns the source folder into lookup tables in two stages: ReadSources parses and checks every
 * file, then Write produces the output. A bad source raises L10nSourceException before the first
 * write, so the existing tables stay as they were. Run turns that exception into a message and an
 * exit code.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Veltrand.Core.l10n;

namespace Veltrand.Tools.Commands;

/// <summary>
/// Builds the string tables and "languages.json" from readable sources: one JSON object per language,
/// named by the language identifier ("English.json"), mapping each lookup key to its text. The key
/// "##language_title" gives the language's title in the language list (the identifier when absent).
/// </summary>
public sealed class BuildL10nCommand : IToolCommand
{
    public const string DefaultSource = "content/l10n/source";
    public const string DefaultOutput = "content/l10n";

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public string Name => "build-l10n";

    public string Usage => $"build-l10n [SOURCE_DIR [OUT_DIR]]   string tables from key-to-text sources (defaults {DefaultSource}, {DefaultOutput})";

    /// <summary>
    /// Returns 0 on success, 1 for a bad source and 2 for too many arguments. Other exceptions,
    /// such as a failed write, are not caught here.
    /// </summary>
    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length > 2)
        {
            error.WriteLine(Usage);
            return 2;
        }

        var source = args.Length > 0 ? args[0] : DefaultSource;
        var target = args.Length > 1 ? args[1] : DefaultOutput;
        try
        {
            var languages = ReadSources(source);
            Write(languages, target);
            foreach (var language in languages)
            {
                output.WriteLine($"{language.Name}: {language.Entries.Count} texts");
            }

            return 0;
        }
        catch (L10nSourceException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>Reads every source, English first, the others by name; errors name the file and the key.</summary>
    public static IReadOnlyList<LanguageSource> ReadSources(string sourceDir)
    {
        if (!Directory.Exists(sourceDir))
        {
            throw new L10nSourceException($"{sourceDir}: no such folder");
        }

        var result = new List<LanguageSource>();
        // False sorts before true, so the comparison with English puts that file first. The rest
        // follow in ordinal order, which does not depend on the machine's culture. This order
        // carries over to the language list.
        foreach (var file in Directory.GetFiles(sourceDir, "*.json").OrderBy(f => Path.GetFileNameWithoutExtension(f) != Languages.English).ThenBy(f => f, StringComparer.Ordinal))
        {
            var language = Path.GetFileNameWithoutExtension(file);
            if (!Languages.All.Contains(language))
            {
                throw new L10nSourceException($"{file}: '{language}' is not a language identifier");
            }

            result.Add(new LanguageSource(language, ReadEntries(file)));
        }

        return result;
    }

    /// <summary>Writes one table per language and the language list, each file replaced atomically.</summary>
    public static void Write(IReadOnlyList<LanguageSource> languages, string targetDir)
    {
        Directory.CreateDirectory(targetDir);
        foreach (var language in languages)
        {
            // Two parallel arrays: the text at index i belongs to the hash at index i, so both
            // must come from the same entries in the same order. The member names become the JSON
            // property names.
            var table = new
            {
                m_Keys = language.Entries.Select(e => LocalizationUtils.GetKeyHashCode(e.Key)).ToArray(),
                m_Values = language.Entries.Select(e => e.Value).ToArray(),
            };
            WriteAtomically(Path.Combine(targetDir, language.Name + ".json"), JsonSerializer.Serialize(table, WriteOptions));
        }

        var list = new
        {
            m_Keys = languages.Select(l => l.Name).ToArray(),
            m_Values = languages.Select(l => l.Title).ToArray(),
        };
        // Written after the tables, so a language is not listed before its table exists.
        WriteAtomically(Path.Combine(targetDir, LocalizationUtils.InstalledLanguagesFile), JsonSerializer.Serialize(list, WriteOptions));
    }

    private static List<KeyValuePair<string, string>> ReadEntries(string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new L10nSourceException($"{file}: {e.Message}");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new L10nSourceException($"{file}: expected an object of key to text");
            }

            var entries = new List<KeyValuePair<string, string>>();
            // The table keeps hashes and not key names, so two keys with one hash could not be
            // told apart at lookup. Remembering the name behind each hash lets the error separate
            // a repeated key from a true collision. Keys are compared within one file, as each
            // language has its own table.
            var byHash = new Dictionary<int, string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    throw new L10nSourceException($"{file}: key '{property.Name}': the text must be a string");
                }

                var hash = LocalizationUtils.GetKeyHashCode(property.Name);
                if (byHash.TryGetValue(hash, out var other))
                {
                    throw new L10nSourceException(other == property.Name
                        ? $"{file}: key '{property.Name}' appears twice"
                        : $"{file}: keys '{other}' and '{property.Name}' have the same hash {hash}");
                }

                byHash.Add(hash, property.Name);
                entries.Add(new(property.Name, property.Value.GetString()!));
            }

            return entries;
        }
    }

    /// <summary>
    /// The temporary file lies beside the target, so the move is a rename within one folder. The
    /// writer is emptied into the stream, the stream is flushed to disk, and both are closed before
    /// the move; a failure earlier leaves the old file in place.
    /// </summary>
    private static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.WriteLine();
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>One language's source: its identifier, title and entries in file order.</summary>
    public sealed record LanguageSource(string Name, IReadOnlyList<KeyValuePair<string, string>> Entries)
    {
        /// <summary>
        /// When the key is absent, FirstOrDefault gives a default pair whose Value is null, and the
        /// identifier is used. An empty title is not null, so it is kept.
        /// </summary>
        public string Title => Entries.FirstOrDefault(e => e.Key == LocalizationUtils.LanguageLocalizedTitle).Value ?? Name;
    }

    /// <summary>A source file that cannot be turned into a table; the message names the file and the key.</summary>
    public sealed class L10nSourceException(string message) : Exception(message);
}
