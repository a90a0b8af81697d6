using System.Text.RegularExpressions;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Tools.Meta;

/// <summary>
/// The four points of a store purchase as the log tells them: "paid TX" (on the store's ledger), "granted TX" (the
/// handler gave it), "saved TX" (the save holding the grant is written) and "confirmed TX" (the store closed it).
/// </summary>
public static partial class StoreMarks
{
    public static readonly string[] Kinds = ["paid", "granted", "saved", "confirmed"];

    /// <summary>The mark a log line stands for, or none.</summary>
    public static string? Of(string message)
    {
        var match = Pattern().Match(message);
        if (!match.Success)
        {
            return null;
        }

        var kind = match.Groups["paid"].Success ? "paid" : match.Groups["granted"].Success ? "granted" : match.Groups["saved"].Success ? "saved" : "confirmed";
        return kind + " " + match.Groups["tx"].Value;
    }

    /// <summary>Until disposed, every mark logged on this flow goes to <paramref name="onMark"/>.</summary>
    public static IDisposable Listen(Action<string> onMark) => Log.AddSink(new Sink(onMark));

    [GeneratedRegex(@"^(?:\[store\] (?<paid>paid) (?<tx>\S+) for|\[iap\] (?<granted>granted) transaction (?<tx>\S+) of|\[iap\] the grant of transaction (?<tx>\S+) is (?<saved>saved)|\[store\] (?<confirmed>confirmed) (?<tx>\S+) of)", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();

    private sealed class Sink(Action<string> onMark) : ILogSink
    {
        public void Write(LogLevel level, string message, Exception? exception)
        {
            if (Of(message) is { } mark)
            {
                onMark(mark);
            }
        }
    }
}
