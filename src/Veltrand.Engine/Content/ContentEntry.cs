namespace Veltrand.Engine.Content;

/// <summary>One file of a manifest: its path below the content root, its size, its SHA-256 and its label or set.</summary>
/// <param name="Path">Relative, '/'-separated plain segments (checked by <see cref="ContentPaths"/>).</param>
/// <param name="Size">Bytes.</param>
/// <param name="Sha256">64 lower-case hexadecimal digits.</param>
/// <param name="Group">The bundle label ("content") or the content set ("map4") the file belongs to.</param>
public sealed record ContentEntry(string Path, long Size, string Sha256, string Group);
