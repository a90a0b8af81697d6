namespace Veltrand.Engine.Assets;

/// <summary>A design-data file that cannot be read: bad JSON, an unknown type or field, a value of the wrong type, a duplicate id.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string filePath, string? field, string detail, Exception? inner = null)
        : base(field == null ? $"{filePath}: {detail}" : $"{filePath}: field '{field}': {detail}", inner)
    {
        FilePath = filePath;
        Field = field;
        Detail = detail;
    }

    /// <summary>The file that failed.</summary>
    public string FilePath { get; }

    /// <summary>The field that failed, as a path below the file's root ("fields.Speed"); null when the file as a whole is at fault.</summary>
    public string? Field { get; }

    public string Detail { get; }

    /// <summary>The line of the file (from 1) where the reader met the problem, when it knows one.</summary>
    public int? Line { get; init; }
}
