using Veltrand.Engine.Analytics;

namespace Veltrand;

/// <summary>What a run of the game changes in its composition root (tests, tools); the defaults are the game's.</summary>
public sealed record CompositionRootOptions
{
    /// <summary>The random source's seed; null seeds it from the clock.</summary>
    public uint? Seed { get; init; }

    /// <summary>A graphics preset applied and stored at start, as the settings screen would; null keeps the stored one.</summary>
    public int? Quality { get; init; }

    /// <summary>Where the analytics clients write; null: "analytics.jsonl" in the persistent folder.</summary>
    public IAnalyticsSink? AnalyticsSink { get; init; }

    /// <summary>Write the log to the persistent folder's log file.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>The remote content's root for this run instead of the game settings' (a test's server); null keeps the settings'.</summary>
    public string? ContentUrl { get; init; }

    /// <summary>The developer panel over the game, with its installer in the game container.</summary>
    public bool DeveloperPanel { get; init; }

    /// <summary>Races without the HUD: the race screen is never opened (to measure what it costs).</summary>
    public bool NoHud { get; init; }

    /// <summary>The scene loaded once the container is built.</summary>
    public string FirstScene { get; init; } = CompositionRoot.BootScene;
}
