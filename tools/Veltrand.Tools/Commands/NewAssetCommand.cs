/*
 * Creates an empty design-data asset after a chain of checks, each of which ends the run with a
 * message and a non-zero status before anything is written. Run finds the data folder, checks the
 * type against the registry, turns the name into a path with ResolvePath, and only then draws an
 * id and writes the rendered JSON. The folder and the registry come through two delegates, so the
 * internal constructor can run the same checks against other ones. Wrong usage returns 2, and
 * every other refusal returns 1.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Veltrand.Core.Data;
using Veltrand.Engine.Application;
using Veltrand.Engine.Assets;

namespace Veltrand.Tools.Commands;

/// <summary>
/// Writes a new design-data asset file, content/data/NAME.json, of a game data class with a fresh random id,
/// the label "data" and no fields yet. Never overwrites a file; refuses names that would leave the data folder.
/// </summary>
public sealed class NewAssetCommand : IToolCommand
{
    /// <summary>
    /// Returns null when no repository root is found, which Run reports as an error.
    /// </summary>
    private readonly Func<string?> _dataFolder;
    private readonly Func<AssetTypeRegistry> _types;

    public NewAssetCommand()
        : this(FindDataFolder, GameTypes)
    {
    }

    internal NewAssetCommand(Func<string?> dataFolder, Func<AssetTypeRegistry> types)
    {
        _dataFolder = dataFolder;
        _types = types;
    }

    public string Name => "new-asset";

    public string Usage => "new-asset TYPE NAME   write content/data/NAME.json: a new TYPE asset with a fresh id";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 2)
        {
            error.WriteLine($"Usage: {Usage}");
            return 2;
        }

        var (typeName, name) = (args[0], args[1]);
        var folder = _dataFolder();
        if (folder == null)
        {
            error.WriteLine("Cannot find the content/data folder: run from inside the repository (the folder holding Veltrand.slnx).");
            return 1;
        }

        AssetTypeRegistry types;
        try
        {
            // Called only after the folder is found, and inside the try because an
            // InvalidOperationException here becomes a message and status 1.
            types = _types();
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"The game's data classes cannot be listed: {e.Message}");
            return 1;
        }

        if (types.Find(typeName) == null)
        {
            error.WriteLine($"Unknown data type '{typeName}': give the short name of a non-abstract data class.");
            return 1;
        }

        if (ResolvePath(folder, name) is not { } path)
        {
            error.WriteLine($"Refused name '{name}': use letters, digits, '_', '-' and '.', with '/' between sub-folders, staying inside {folder}.");
            return 1;
        }

        if (File.Exists(path))
        {
            error.WriteLine($"{path} already exists; it was left unchanged.");
            return 1;
        }

        var key = NewKey();
        AtomicFile.WriteAllText(path, Render(typeName, key));
        output.WriteLine($"Created {path} ({typeName}, id {key})");
        return 0;
    }

    /// <summary>The file for <paramref name="name"/> inside <paramref name="folder"/>, or null when the name is refused.</summary>
    internal static string? ResolvePath(string folder, string name)
    {
        // The limit of 200 counts the whole name, with its sub-folders and slashes.
        if (name.Length == 0 || name.Length > 200)
        {
            return null;
        }

        var segments = name.Split('/');
        foreach (var segment in segments)
        {
            // An empty segment comes from a leading, trailing or doubled slash, as in
            // "cars//fast". Dots are allowed within a segment but "." and ".." are not, and a
            // backslash or a drive colon fails the character test.
            if (segment.Length == 0 || segment is "." or ".." || !segment.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            {
                return null;
            }
        }

        var root = Path.GetFullPath(folder);
        // The extension is appended and not exchanged, so "cars/fast.v2" becomes
        // cars/fast.v2.json.
        var path = Path.GetFullPath(Path.Combine([root, .. segments]) + ".json");
        // The separator after the root matters: without it, a sibling folder such as "data2" would
        // pass as being inside "data".
        return path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    /// <summary>
    /// Returns 16 random bytes as 32 lowercase hex digits. IndexOfAnyExcept gives -1 only when all
    /// the bytes are zero, and the loop then draws again.
    /// </summary>
    internal static string NewKey()
    {
        Span<byte> bytes = stackalloc byte[16];
        do
        {
            RandomNumberGenerator.Fill(bytes);
        }
        while (bytes.IndexOfAnyExcept((byte)0) < 0);

        return Convert.ToHexStringLower(bytes);
    }

    private static string Render(string typeName, string key)
    {
        using var stream = new MemoryStream();
        // The writer has its own inner using because it buffers: it must be disposed, and so
        // flushed, before the stream is copied below.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("type", typeName);
            writer.WriteString("id", key);
            writer.WriteBoolean("enabled", true);
            writer.WriteStartArray("labels");
            writer.WriteStringValue("data");
            writer.WriteEndArray();
            writer.WriteStartObject("fields");
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static string? FindDataFolder()
    {
        // The working directory is tried first, so a tool started inside one repository writes
        // there even if its program lies in another.
        var root = DataFolders.FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? DataFolders.FindRepositoryRoot(AppContext.BaseDirectory);
        return root == null ? null : Path.Combine(root, "content", "data");
    }

    private static AssetTypeRegistry GameTypes()
    {
        var types = new AssetTypeRegistry();
        types.RegisterAssembly(typeof(DataObject).Assembly, typeof(DataObject));
        return types;
    }
}
