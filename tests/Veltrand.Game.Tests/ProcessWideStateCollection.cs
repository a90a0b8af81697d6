namespace Veltrand.Game.Tests;

/// <summary>
/// Tests that change state the whole process shares run alone, after the parallel ones: the localization
/// manager and its data folder, and the process-wide main-thread scheduler a test installs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string Name = "Process-wide state";
}
