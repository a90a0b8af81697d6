namespace Veltrand.Engine.Rendering;

/// <summary>
/// The engine's named quality levels and the one in force. Switching only records the level (and whether costly
/// changes were asked to apply at once); what a level means is the quality presets'. Main thread only.
/// </summary>
public sealed class QualityLevels
{
    private int _current;

    public QualityLevels(IReadOnlyList<string>? names = null)
    {
        Names = names is { Count: > 0 } ? [.. names] : ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
        _current = Math.Min(2, Names.Count - 1);
    }

    public IReadOnlyList<string> Names { get; }

    public int Current => _current;

    /// <summary>Switches to <paramref name="index"/>, clamped to the names; false (nothing changes) when it was already in force.</summary>
    public bool SetQualityLevel(int index, bool applyExpensiveChanges)
    {
        index = Math.Clamp(index, 0, Names.Count - 1);
        LastApplyExpensiveChanges = applyExpensiveChanges;
        if (index == _current)
        {
            return false;
        }

        _current = index;
        return true;
    }

    /// <summary>Whether the last switch asked for costly changes at once.</summary>
    public bool LastApplyExpensiveChanges { get; private set; }
}
