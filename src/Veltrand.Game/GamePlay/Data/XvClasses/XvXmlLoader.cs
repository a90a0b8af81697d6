using System.Reflection;
using System.Xml;
using System.Xml.Serialization;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.GamePlay.Data.XvClasses;

/// <summary>
/// Reads truck descriptions written as XML: resolves a file's parent file and its templates into one merged
/// tree and maps it to a typed object. Document type definitions and external entities are refused.
/// Main thread only; the caches are plain collections.
/// </summary>
public sealed partial class XvXmlLoader
{
    private readonly List<XML_EXTERNAL_TEMPLATES> _templatesCache = [];
    private readonly Dictionary<string, object> _classesCache = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), XmlSerializer> _serializers = [];

    /// <summary>A function from a relative path to the text of that file, or null when there is none.</summary>
    public delegate TextReader? ReaderProviderFunc(string path);

    public static XvXmlLoader Instance { get; } = new();

    /// <summary>The folder of the truck resources; defaults to "xv" in the read-only content folder.</summary>
    public static string ResourceRoot { get; set; } =
        Path.Combine(DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content"), "xv");

    /// <summary>
    /// Loads the class <paramref name="className"/> of <typeparamref name="T"/>'s kind. Without custom providers a
    /// cached object is returned when there is one, and a new one is cached.
    /// </summary>
    /// <exception cref="InvalidOperationException">T has no kind and none is given.</exception>
    public T LoadXvClass<T>(string className, ReaderProviderFunc? assetProvider = null, ReaderProviderFunc? templateProvider = null, string? classKind = null)
    {
        classKind ??= typeof(T).GetCustomAttribute<XvClassKindAttribute>()?.Kind
            ?? throw new InvalidOperationException($"The kind of the class {typeof(T).FullName} is undefined");
        var path = classKind + "/" + className;
        var key = typeof(T).FullName + "@" + path;
        var defaultProviders = assetProvider == null && templateProvider == null;
        if (defaultProviders && _classesCache.TryGetValue(key, out var cached))
        {
            return (T)cached;
        }

        var result = LoadXvAsset<T>(path, assetProvider, templateProvider);
        if (defaultProviders)
        {
            _classesCache[key] = result!;
        }

        return result;
    }

    public T LoadXvAsset<T>(string path, ReaderProviderFunc? assetProvider = null, ReaderProviderFunc? templateProvider = null)
    {
        assetProvider ??= GetAssetReader;
        using var reader = assetProvider(path) ?? throw new FileNotFoundException("cannot find xml '" + path + "'", path);
        return LoadXvAsset<T>(reader, assetProvider, templateProvider, path);
    }

    /// <exception cref="InvalidOperationException">"Cannot load xml from stream" and the processing failures.</exception>
    public T LoadXvAsset<T>(TextReader reader, ReaderProviderFunc? assetProvider, ReaderProviderFunc? templateProvider, string filePath)
    {
        var context = new LoadContext(assetProvider ?? GetAssetReader, templateProvider ?? GetTemplateReader);
        var document = LoadXmlInstance(filePath, reader, context)
            ?? throw new InvalidOperationException("Cannot load xml from stream");
        var root = document.DocumentElement ?? throw new InvalidOperationException("Cannot load xml from stream");
        var result = (T)Serializer(typeof(T), root.Name).Deserialize(new XmlNodeReader(root))!;
        if (result is XvClass xv)
        {
            xv.FullName = filePath;
        }

        return result;
    }

    /// <summary>The processed document of a file: parent and templates merged.</summary>
    public XmlDocument LoadXml(string filePath, ReaderProviderFunc? assetProvider = null, ReaderProviderFunc? templateProvider = null)
    {
        var context = new LoadContext(assetProvider ?? GetAssetReader, templateProvider ?? GetTemplateReader);
        using var reader = context.XmlReaderProvider(filePath) ?? throw new FileNotFoundException("cannot find xml '" + filePath + "'", filePath);
        return LoadXmlInstance(filePath, reader, context);
    }

    /// <summary>The text of "variants/XVClasses/" + path, else of "XVClasses/" + path, else null.</summary>
    public static TextReader? GetAssetReader(string path) => OpenResource("variants/XVClasses/" + path) ?? OpenResource("XVClasses/" + path);

    /// <summary>The text of "XVTemplates/" + name, else null.</summary>
    public static TextReader? GetTemplateReader(string name) => OpenResource("XVTemplates/" + name);

    /// <summary>Forgets every loaded template file and class.</summary>
    public void ClearCaches()
    {
        _templatesCache.Clear();
        _classesCache.Clear();
    }

    // Resource paths come from data (class names, parent and template attributes): they stay inside the root.
    private static TextReader? OpenResource(string relativePath)
    {
        var normalized = NormalizePath(relativePath);
        if (normalized == null)
        {
            return null;
        }

        var root = Path.GetFullPath(ResourceRoot);
        var full = Path.GetFullPath(Path.Combine(root, normalized));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        if (!File.Exists(full) && Path.GetExtension(full).Length == 0)
        {
            full += ".xml";
        }

        return File.Exists(full) ? new StreamReader(full) : null;
    }

    /// <summary>A '/'-separated relative path with "." and ".." resolved; null when it is rooted or leaves its root.</summary>
    internal static string? NormalizePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains(':', StringComparison.Ordinal))
        {
            return null;
        }

        var parts = new List<string>();
        foreach (var part in path.Replace('\\', '/').Split('/'))
        {
            if (part.Length == 0 || part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                if (parts.Count == 0)
                {
                    return null;
                }

                parts.RemoveAt(parts.Count - 1);
                continue;
            }

            parts.Add(part);
        }

        return parts.Count == 0 ? null : string.Join('/', parts);
    }

    private XmlSerializer Serializer(Type type, string rootName)
    {
        if (!_serializers.TryGetValue((type, rootName), out var serializer))
        {
            serializer = new XmlSerializer(type, new XmlRootAttribute(rootName));
            _serializers[(type, rootName)] = serializer;
        }

        return serializer;
    }

    /// <summary>What one load needs: the stack of files being loaded and the two reader providers.</summary>
    public readonly struct LoadContext(ReaderProviderFunc xmlReaderProvider, ReaderProviderFunc templateReaderProvider)
    {
        public Stack<string> Files { get; } = new();

        public ReaderProviderFunc XmlReaderProvider { get; } = xmlReaderProvider;

        public ReaderProviderFunc TemplateReaderProvider { get; } = templateReaderProvider;
    }

#pragma warning disable IDE1006 // the file format's own name
    /// <summary>One template file: its name and its templates by (group element name, template element name).</summary>
    public sealed class XML_EXTERNAL_TEMPLATES
#pragma warning restore IDE1006
    {
        public string File { get; init; } = string.Empty;

        public Dictionary<(string Group, string Name), XmlElement> NodesTemplates { get; } = [];
    }

    private static void LogWarning(string message) => Log.Warning(message);
}
