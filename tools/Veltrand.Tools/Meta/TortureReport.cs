/*
 * Gathers the counts and failure messages of one torture run and formats them as a summary. Passed
 * depends on the messages alone, so a nonzero Lost, Damaged or Undetected does not fail the run
 * unless Fail is called too.
 */
using System.Text;

namespace Veltrand.Tools.Meta;

/// <summary>The outcome of one kind of torture.</summary>
public sealed class TortureReport(string kind, int rounds, uint seed)
{
    private readonly List<string> _failures = [];

    public string Kind { get; } = kind;

    public int Rounds { get; } = rounds;

    public uint Seed { get; } = seed;

    public int Lost { get; set; }

    public int Damaged { get; set; }

    public int Undetected { get; set; }

    /// <summary>The highest counter a killed child printed as saved.</summary>
    public int Highest { get; set; }

    /// <summary>Kills that landed while start-up rotated the backups.</summary>
    public int DuringRotation { get; set; }

    public IReadOnlyList<string> Failures => _failures;

    public bool Passed => _failures.Count == 0;

    public void Fail(string message) => _failures.Add(message);

    public override string ToString()
    {
        // The counter and rotation figures are added only when Kind is exactly "kills".
        var text = new StringBuilder($"{Kind}: {Rounds} rounds, seed {Seed}: {Lost} saves lost, {Damaged} files damaged, {Undetected} corruptions undetected" + (Kind == "kills" ? $" (counter reached {Highest}; {DuringRotation} kills during the backup rotation)" : string.Empty));
        // At most ten messages are printed; Failures still holds the rest.
        foreach (var failure in _failures.Take(10))
        {
            text.Append('\n').Append("  ").Append(failure);
        }

        return text.ToString();
    }
}
