namespace Veltrand.Analytics;

/// <summary>A funnel's words: step number to step word, and per step (in order) sub-step number to sub-step word.</summary>
public interface IFunnelDictionaryStorage
{
    IReadOnlyDictionary<int, string> Steps { get; }

    IReadOnlyList<IReadOnlyDictionary<int, string>> SubStepsList { get; }
}
