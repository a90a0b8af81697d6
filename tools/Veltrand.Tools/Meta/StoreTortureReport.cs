/*
 * Collects the counts and failure messages of one StoreTorture.Kills run and formats them as a
 * summary. Kills and its checker raise the counters, but Passed looks only at the messages, so a
 * raised counter needs a Fail call beside it to fail the run.
 */
using System.Text;

namespace Veltrand.Tools.Meta;

/// <summary>The outcome of killing purchases.</summary>
public sealed class StoreTortureReport(int rounds, uint seed)
{
    private readonly List<string> _failures = [];

    public int Rounds { get; } = rounds;

    public uint Seed { get; } = seed;

    /// <summary>Transactions on the store's ledger at the last check.</summary>
    public int Paid { get; set; }

    public int Granted { get; set; }

    public int PaidNotGranted { get; set; }

    /// <summary>
    /// Raised for a transaction id saved twice, and also when the soft currency differs from what
    /// the granted products make.
    /// </summary>
    public int GrantedTwice { get; set; }

    public int ConfirmedUngranted { get; set; }

    /// <summary>
    /// Starts with a zero for each kind, so Kills can increment an entry without adding it first.
    /// </summary>
    public Dictionary<string, int> KilledAt { get; } = StoreMarks.Kinds.ToDictionary(k => k, _ => 0);

    public int KilledAtMoments { get; set; }

    public IReadOnlyList<string> Failures => _failures;

    public bool Passed => _failures.Count == 0;

    public void Fail(string message) => _failures.Add(message);

    public override string ToString()
    {
        var text = new StringBuilder(
            $"store kills: {Rounds} rounds, seed {Seed}: {Paid} paid, {Granted} granted, {PaidNotGranted} paid not granted, {GrantedTwice} granted twice, "
            + $"{ConfirmedUngranted} confirmed ungranted (killed after {string.Join(", ", KilledAt.Select(k => $"{k.Key} {k.Value}"))}, at a moment {KilledAtMoments})");
        foreach (var failure in _failures.Take(10))
        {
            text.Append('\n').Append("  ").Append(failure);
        }

        return text.ToString();
    }
}
