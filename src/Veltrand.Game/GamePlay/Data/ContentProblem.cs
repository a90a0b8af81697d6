namespace Veltrand.GamePlay.Data;

/// <summary>
/// One problem of the content: the file, the line when the reader knows it, the field when one is at fault, and
/// what is wrong. A warning is shown but does not fail the check.
/// </summary>
public sealed record ContentProblem(string FilePath, string? Field, string Message)
{
    /// <summary>Line of the file, from 1; null when unknown.</summary>
    public int? Line { get; init; }

    public bool IsWarning { get; init; }

    public override string ToString()
    {
        var where = Line is { } line ? $"{FilePath}:{line}" : FilePath;
        var kind = IsWarning ? "warning: " : string.Empty;
        return Field == null ? $"{where}: {kind}{Message}" : $"{where}: {kind}field '{Field}': {Message}";
    }
}
