using System.Globalization;
using Veltrand.Engine.Rendering;

namespace Veltrand.UI.Race;

/// <summary>
/// HUD numbers written as characters into their text elements: nothing is allocated, and a number that did not
/// change is not laid out again. The numbers need no translation, so their elements are marked not localized.
/// </summary>
public static class HudText
{
    private const int Capacity = 48;

    /// <summary>prefix + <paramref name="value"/> (invariant digits in <paramref name="format"/>) + suffix; a value that is not finite leaves the text.</summary>
    public static void SetNumber(TextElement? text, float value, string format, string prefix = "", string suffix = "")
    {
        if (text == null || !float.IsFinite(value))
        {
            return;
        }

        Span<char> buffer = stackalloc char[Capacity];
        var n = Append(buffer, 0, prefix);
        if (!value.TryFormat(buffer[n..], out var written, format, CultureInfo.InvariantCulture))
        {
            return;
        }

        n = Append(buffer, n + written, suffix);
        text.SetCharacters(buffer[..n]);
    }

    /// <summary>prefix + <paramref name="value"/>.</summary>
    public static void SetInteger(TextElement? text, int value, string prefix = "")
    {
        if (text == null)
        {
            return;
        }

        Span<char> buffer = stackalloc char[Capacity];
        var n = Append(buffer, 0, prefix);
        value.TryFormat(buffer[n..], out var written, default, CultureInfo.InvariantCulture);
        text.SetCharacters(buffer[..(n + written)]);
    }

    /// <summary><paramref name="time"/> as minutes, seconds and milliseconds ("01:02.345").</summary>
    public static void SetTime(TextElement? text, TimeSpan time)
    {
        if (text == null)
        {
            return;
        }

        Span<char> buffer = stackalloc char[Capacity];
        if (time.TryFormat(buffer, out var written, @"mm\:ss\.fff", CultureInfo.InvariantCulture))
        {
            text.SetCharacters(buffer[..written]);
        }
    }

    private static int Append(Span<char> buffer, int at, string part)
    {
        var length = Math.Min(part.Length, buffer.Length - at);
        part.AsSpan(0, length).CopyTo(buffer[at..]);
        return at + length;
    }
}
