using Veltrand.Engine.Assets;
using System.Text.RegularExpressions;

namespace Veltrand.Engine.Scenes;

/// <summary>
/// Scene and template files by name: "NAME.json" under a folder (content/scenes/), where a name is one or more
/// parts of letters, digits, '_' and '-' joined by '/' ("demo", "templates/Crate"); any other name is refused
/// so that no name can reach outside the folder. Texts added in memory come before files. Files are read and
/// checked once, then kept. Main thread only.
/// </summary>
public sealed partial class SceneLibrary
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneDescription> _parsed = new(StringComparer.Ordinal);

    /// <param name="folder">The folder of the files, or null for a library of in-memory texts only.</param>
    public SceneLibrary(string? folder)
    {
        Folder = folder == null ? null : Path.GetFullPath(folder);
    }

    public string? Folder { get; }

    /// <summary>Adds (or replaces) the text of a scene or template under <paramref name="name"/>.</summary>
    public void Add(string name, string json)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(json);
        _texts[name] = json;
        _parsed.Remove(name);
    }

    /// <summary>Whether a scene or template of that name exists (false for a name that is not valid).</summary>
    public bool Exists(string name) =>
        IsValidName(name) && (_texts.ContainsKey(name) || (Folder != null && File.Exists(FilePath(name))));

    /// <summary>The names of every file under the folder and every text added, sorted.</summary>
    public IReadOnlyList<string> Names()
    {
        var names = new SortedSet<string>(_texts.Keys, StringComparer.Ordinal);
        if (Folder != null && Directory.Exists(Folder))
        {
            foreach (var file in Directory.EnumerateFiles(Folder, "*.json", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(Folder, file)[..^".json".Length].Replace('\\', '/');
                if (IsValidName(name))
                {
                    names.Add(name);
                }
            }
        }

        return [.. names];
    }

    /// <summary>A handle on the template <paramref name="name"/>; the file is read when first instantiated.</summary>
    /// <exception cref="ArgumentException">The name is not valid.</exception>
    public SceneTemplate Template(string name)
    {
        CheckName(name);
        return new SceneTemplate(this, name);
    }

    /// <summary>Reads and checks the file of <paramref name="name"/> as loading it would, making nothing (content checks).</summary>
    /// <exception cref="SceneFileException">Missing, malformed or naming something unknown.</exception>
    public void Check(string name) => Get(name);

    /// <summary>The objects of the checked file <paramref name="name"/>, depth first in file order, with their components and written fields.</summary>
    /// <exception cref="SceneFileException">Missing, malformed or naming something unknown.</exception>
    public IReadOnlyList<SceneObjectOutline> Outline(string name)
    {
        var outline = new List<SceneObjectOutline>();
        void Visit(ObjectDescription o, int depth)
        {
            var components = o.Components
                .Select(c => new SceneComponentOutline(c.Type, c.Fields.ToDictionary(f => f.Member.Name, f => f.Value, StringComparer.Ordinal)))
                .ToList();
            outline.Add(new SceneObjectOutline(o.Path, depth, o.Active, components));
            foreach (var child in o.Children)
            {
                Visit(child, depth + 1);
            }
        }

        foreach (var root in Get(name).Roots)
        {
            Visit(root, 0);
        }

        return outline;
    }

    /// <summary>Reads and checks a file: every object, component type and field it names.</summary>
    /// <exception cref="SceneFileException">Missing, malformed or naming something unknown.</exception>
    internal SceneDescription Get(string name)
    {
        CheckName(name);
        if (_parsed.TryGetValue(name, out var description))
        {
            return description;
        }

        string text;
        string file;
        if (_texts.TryGetValue(name, out var added))
        {
            text = added;
            file = name + ".json";
        }
        else
        {
            file = Folder == null ? name + ".json" : FilePath(name);
            if (Folder == null || !File.Exists(file))
            {
                throw new SceneFileException(file, null, null, null, $"no scene or template named '{name}'");
            }

            try
            {
                text = ContentText.ReadAllText(file);
            }
            catch (IOException e)
            {
                throw new SceneFileException(file, null, null, null, $"cannot be read: {e.Message}", e);
            }
            catch (InvalidDataException e)
            {
                throw new SceneFileException(file, null, null, null, e.Message, e);
            }
        }

        description = SceneFileReader.Parse(this, name, file, text);
        _parsed[name] = description;
        return description;
    }

    public static bool IsValidName(string? name) => name != null && NamePattern().IsMatch(name);

    private static void CheckName(string name)
    {
        if (!IsValidName(name))
        {
            throw new ArgumentException($"'{name}' is not a valid scene name (letters, digits, '_' and '-', parts joined by '/')", nameof(name));
        }
    }

    private string FilePath(string name) => Path.Combine(Folder!, name.Replace('/', Path.DirectorySeparatorChar) + ".json");

    [GeneratedRegex("^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*$")]
    private static partial Regex NamePattern();
}
