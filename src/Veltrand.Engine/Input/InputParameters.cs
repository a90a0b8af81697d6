/*
 * Turns the processor and interaction text of a binding into typed settings: an optional dead zone
 * and a release-only flag. Both readers hand their text to one splitter, which checks only the
 * grammar and returns names with key/value pairs still as strings; each reader then decides which
 * names, keys and values it accepts. Anything unknown or malformed ends in a FormatException
 * rather than being skipped. No state is kept between calls.
 */
using System.Globalization;

namespace Veltrand.Engine.Input;

/// <summary>
/// Reads the processor and interaction lists of an asset: "Name(key=value,key=value),Other". Only what the game
/// uses is known: the "AxisDeadzone" processor (min, max; max defaults to 1) and the release-only press,
/// "Press(behavior=1)".
/// </summary>
internal static class InputParameters
{
    /// <summary>
    /// Returns null when the text is empty. If the processor is listed more than once, each entry
    /// is still validated but the last one wins; they are not combined.
    /// </summary>
    public static AxisDeadzone? ReadProcessors(string text)
    {
        AxisDeadzone? deadzone = null;
        foreach (var (name, values) in Split(text))
        {
            if (!string.Equals(name, "AxisDeadzone", StringComparison.OrdinalIgnoreCase))
            {
                throw new FormatException($"unknown processor '{name}' (known: AxisDeadzone)");
            }

            // Reset for each entry, so a parameter left out takes its default and not the previous
            // entry's value.
            var min = 0f;
            var max = 1f;
            foreach (var (key, value) in values)
            {
                switch (key.ToLowerInvariant())
                {
                    case "min":
                        min = Number(name, key, value);
                        break;
                    case "max":
                        max = Number(name, key, value);
                        break;
                    default:
                        throw new FormatException($"{name} has no parameter '{key}' (known: min, max)");
                }
            }

            // Checked after all parameters are read, so their order does not matter. "min=1" alone
            // fails, because max stays 1 and 1 < 1 is false.
            if (!(min >= 0f && min < max))
            {
                throw new FormatException($"{name} needs 0 <= min < max, not min={min}, max={max}");
            }

            deadzone = new AxisDeadzone(min, max);
        }

        return deadzone;
    }

    /// <summary>True for "Press(behavior=1)"; false for an empty list.</summary>
    public static bool ReadReleaseOnly(string text)
    {
        var releaseOnly = false;
        foreach (var (name, values) in Split(text))
        {
            if (!string.Equals(name, "Press", StringComparison.OrdinalIgnoreCase))
            {
                throw new FormatException($"unknown interaction '{name}' (known: Press(behavior=1))");
            }

            // A bare "Press" has zero values and is rejected too. The value is compared as text,
            // so "1.0" does not match.
            if (values.Count != 1 || !string.Equals(values[0].Key, "behavior", StringComparison.OrdinalIgnoreCase) || values[0].Value != "1")
            {
                throw new FormatException("the only press interaction known is Press(behavior=1), which performs on release");
            }

            releaseOnly = true;
        }

        return releaseOnly;
    }

    /// <summary>
    /// Empty text gives an empty list, and one trailing comma is tolerated because the loop ends
    /// right after it.
    /// </summary>
    private static List<(string Name, List<(string Key, string Value)> Values)> Split(string text)
    {
        var result = new List<(string, List<(string, string)>)>();
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('(', i);
            var comma = text.IndexOf(',', i);
            // The name ends at whichever comes first, '(' or ','. In "A,B(x=1)" the comma at 1
            // precedes the parenthesis at 3, so the first name is "A" and has no values.
            var nameEnd = open >= 0 && (comma < 0 || open < comma) ? open : (comma >= 0 ? comma : text.Length);
            var name = text[i..nameEnd].Trim();
            if (name.Length == 0)
            {
                throw new FormatException($"'{text}' has an empty entry");
            }

            var values = new List<(string, string)>();
            i = nameEnd;
            if (i < text.Length && text[i] == '(')
            {
                var close = text.IndexOf(')', i);
                if (close < 0)
                {
                    throw new FormatException($"'{text}' lacks a ')'");
                }

                foreach (var pair in text[(i + 1)..close].Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    var equals = pair.IndexOf('=');
                    if (equals <= 0)
                    {
                        throw new FormatException($"'{pair}' in '{text}' is not key=value");
                    }

                    values.Add((pair[..equals].Trim(), pair[(equals + 1)..].Trim()));
                }

                i = close + 1;
            }

            result.Add((name, values));
            if (i < text.Length)
            {
                // Even a space between ')' and the comma is refused here.
                if (text[i] != ',')
                {
                    throw new FormatException($"'{text}' has text after '{name}(…)' that is not ','");
                }

                i++;
            }
        }

        return result;
    }

    /// <summary>
    /// The finite check is needed because TryParse also accepts "NaN" and "Infinity".
    /// </summary>
    private static float Number(string name, string key, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number)
            ? number
            : throw new FormatException($"{name}: {key}={value} is not a number");
}
