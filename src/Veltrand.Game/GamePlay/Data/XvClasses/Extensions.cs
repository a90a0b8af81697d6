using System.Globalization;
using System.Numerics;

namespace Veltrand.GamePlay.Data.XvClasses;

/// <summary>Text-to-value conversions of the truck files; numbers are culture-independent with "." as the decimal point.</summary>
public static class Extensions
{
    private static readonly char[] VectorSeparators = [';', ','];

    /// <summary>
    /// "(x; y; z)" to a vector: empty text gives <paramref name="defaultValue"/>; the brackets are dropped and the
    /// rest must give three numbers split at ";" or ",". With <paramref name="convert"/> the result is (−z, y, x).
    /// </summary>
    /// <exception cref="FormatException">"Wrong vector3 format '...'".</exception>
    public static Vector3 ParseVector3(string? text, bool convert, Vector3 defaultValue)
    {
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }

        var inner = Inner(text);
        var parts = inner.Split(VectorSeparators);
        if (parts.Length != 3 || !TryParse(parts[0], out var x) || !TryParse(parts[1], out var y) || !TryParse(parts[2], out var z))
        {
            throw new FormatException("Wrong vector3 format '" + inner + "'");
        }

        var v = new Vector3(x, y, z);
        return convert ? Convert(v) : v;
    }

    public static Vector3 ParseVector3NoConvert(string? text, Vector3 defaultValue) => ParseVector3(text, false, defaultValue);

    /// <summary>The coordinate conversion of the truck files: (x, y, z) to (−z, y, x).</summary>
    public static Vector3 Convert(Vector3 v) => new(-v.Z, v.Y, v.X);

    /// <summary>"(min; max)" to a pair.</summary>
    /// <exception cref="FormatException">"Wrong vector2 format '...'".</exception>
    public static Vector2 ParseMinMax(string? text, Vector2 defaultValue)
    {
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }

        var inner = Inner(text);
        var parts = inner.Split(';');
        if (parts.Length != 2 || !TryParse(parts[0], out var min) || !TryParse(parts[1], out var max))
        {
            throw new FormatException("Wrong vector2 format '" + inner + "'");
        }

        return new Vector2(min, max);
    }

    /// <summary>Split at "," keeping empty entries, each trimmed.</summary>
    public static string[] SplitOnTokens(string? text) =>
        string.IsNullOrEmpty(text) ? [] : text.Split(',').Select(s => s.Trim()).ToArray();

    public static float ParseFloat(string text) => float.Parse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string Inner(string text)
    {
        var trimmed = text.Trim();
        return trimmed.Length >= 2 ? trimmed[1..^1] : string.Empty;
    }

    private static bool TryParse(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
