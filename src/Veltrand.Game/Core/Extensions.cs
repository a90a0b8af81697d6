namespace Veltrand.Core;

/// <summary>String tests usable as extensions.</summary>
public static class Extensions
{
    /// <summary>Absent or of length 0.</summary>
    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    /// <summary>Absent, empty or only white space.</summary>
    public static bool IsNullOrWhiteSpace(this string? text) => string.IsNullOrWhiteSpace(text);
}
