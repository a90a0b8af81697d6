/*
 * Parses the command line in one pass: an option takes the argument after it, and whatever else
 * does not start with "--" becomes a step, in the order given. The first bad argument writes a
 * message and ends the parse. Step names are not checked here; MetaCommand does that before it
 * opens a session.
 */
using System.Globalization;
using Veltrand.Core.Services;

namespace Veltrand.Tools.Commands;

/// <summary>The options of the meta commands.</summary>
internal sealed record MetaOptions(string Data, MetaTime Now, uint Seed, IReadOnlyList<string> Steps)
{
    /// <summary>
    /// On false, options is null and must not be read. A repeated option overwrites the earlier
    /// value.
    /// </summary>
    public static bool TryParse(string[] args, TextWriter error, out MetaOptions options)
    {
        options = null!;
        string? data = null;
        MetaTime? now = null;
        uint seed = 1;
        var steps = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard makes sure a value follows; an option standing last falls through to
                // the default case and is refused there.
                case "--data" when i + 1 < args.Length:
                    data = args[++i];
                    break;
                case "--now" when i + 1 < args.Length:
                    now = ParseTime(args[++i]);
                    if (now == null)
                    {
                        error.WriteLine($"meta: '{args[i]}' is neither an ISO time nor Unix milliseconds");
                        return false;
                    }

                    break;
                case "--seed" when i + 1 < args.Length:
                    // Accepts 1 to 4294967295; a negative number already fails the unsigned parse.
                    if (!uint.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed) || seed == 0)
                    {
                        error.WriteLine("meta: --seed takes a positive whole number");
                        return false;
                    }

                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        error.WriteLine($"meta: unknown option {args[i]}");
                        return false;
                    }

                    steps.Add(args[i]);
                    break;
            }
        }

        if (data == null || now == null)
        {
            error.WriteLine("meta: --data and --now are needed");
            return false;
        }

        // A relative folder is resolved against the current directory here, once.
        options = new MetaOptions(Path.GetFullPath(data), now.Value, seed, steps);
        return true;
    }

    private static MetaTime? ParseTime(string text)
    {
        // Whole numbers are tried first, so "2024" means 2024 milliseconds and not a year.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms))
        {
            return new MetaTime(ms);
        }

        // A time without an offset is read as UTC, so the result does not depend on the machine's
        // time zone.
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var instant) ? new MetaTime(instant) : null;
    }
}
