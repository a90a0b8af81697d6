namespace Veltrand.GamePlay.Data;

/// <summary>One problem of the design data: the file, the field when one is at fault, and what is wrong.</summary>
public sealed record ContentProblem(string FilePath, string? Field, string Message)
{
    public override string ToString() => Field == null ? $"{FilePath}: {Message}" : $"{FilePath}: field '{Field}': {Message}";
}
