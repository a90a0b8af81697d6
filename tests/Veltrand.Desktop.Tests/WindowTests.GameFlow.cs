namespace Veltrand.Desktop.Tests;

/// <summary>The game played unattended in a real window, from a fresh persistent folder.</summary>
public partial class WindowTests
{
    /// <summary>A frame in the middle of the countdown's "2": the countdown begins about 70 frames in, each number stands a second.</summary>
    private const int CountdownFrame = 160;

    [SkippableFact]
    public void TheCountdownShowsItsNumberInTheWindow()
    {
        using var display = TestDisplay.Acquire();
        if (display.Name == null)
        {
            Skip.If(Environment.GetEnvironmentVariable(RequireWindowVariable) != "1", display.Reason);
            Assert.Fail(display.Reason);
        }

        var persistent = Path.Combine(Path.GetTempPath(), $"veltrand-flow-{Guid.NewGuid():N}");
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-countdown-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, ("VELTRAND_DATA", persistent), "--fixed-frames", "--autoplay", "1", "--frames", $"{CountdownFrame}", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            var enters = log.Split('\n').Where(l => l.Contains("GameState Enter", StringComparison.Ordinal)).Select(l => l[l.IndexOf('\'', StringComparison.Ordinal)..].TrimEnd()).ToList();
            Assert.Equal(["'InitState'", "'GdprState'", "'NotificationConsentState'", "'IosAttState'", "'MetaState'", "'LoadingState'", "'CountDownState'"], enters);
            Assert.Equal(2, log.Split('\n').Count(l => l.Contains("[ui] ShowInternal RaceTextPopup", StringComparison.Ordinal)));

            // The number stands large and yellow in the middle of the window (the interface's initial screen covers the race until its race screen comes).
            var image = PngImage.Read(shot);
            var yellow = CountPixels(image, 520, 150, 760, 500, p => p.R > 220 && p.G > 180 && p.B < 110);
            Assert.True(yellow > 2000, $"only {yellow} pixels of the countdown's yellow in the middle of the window");
        }
        finally
        {
            File.Delete(shot);
            if (Directory.Exists(persistent))
            {
                Directory.Delete(persistent, recursive: true);
            }
        }
    }
}
