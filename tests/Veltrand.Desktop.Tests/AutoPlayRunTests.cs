namespace Veltrand.Desktop.Tests;

/// <summary>The unattended player on a fresh persistent folder, headless, in a process of its own.</summary>
public sealed class AutoPlayRunTests
{
    [Fact]
    public void TwoRacesOnAFreshFolderPassTheTutorialsFourStepsEachAndExitCleanly()
    {
        var (status, log) = WindowTests.RunProgram(string.Empty, "--headless", "--autoplay", "2");

        Assert.True(status == 0, $"the program exited with {status}:\n{log}");
        string[] steps = ["HoldRight", "HoldLeft", "SwipeDown", "SwipeUp"];
        var answered = log.Split('\n').Where(l => l.Contains("[autoplay] tutorial step answered: ", StringComparison.Ordinal)).Select(l => l[(l.LastIndexOf(' ') + 1)..].TrimEnd()).ToList();
        Assert.Equal([.. steps, .. steps], answered);
        Assert.Contains("[autoplay] done: 2 race(s)", log, StringComparison.Ordinal);
    }
}
