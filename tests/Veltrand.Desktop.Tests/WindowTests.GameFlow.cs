namespace Veltrand.Desktop.Tests;

/// <summary>The game played unattended in a real window, from a fresh persistent folder.</summary>
public partial class WindowTests
{
    /// <summary>
    /// A frame in the middle of the countdown's "2": the countdown begins about 135 frames in (after the lobby, the
    /// mode popup and the garage), each number stands a second.
    /// </summary>
    private const int CountdownFrame = 226;

    [SkippableFact]
    public void TheCountdownShowsItsNumberInTheWindow()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var persistent = Path.Combine(Path.GetTempPath(), $"veltrand-flow-{Guid.NewGuid():N}");
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-countdown-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, ("VELTRAND_DATA", persistent), "--fixed-frames", "--autoplay", "1", "--frames", $"{CountdownFrame}", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            var enters = log.Split('\n').Where(l => l.Contains("GameState Enter", StringComparison.Ordinal)).Select(l => l[l.IndexOf('\'', StringComparison.Ordinal)..].TrimEnd()).ToList();
            Assert.Equal(["'InitState'", "'GdprState'", "'NotificationConsentState'", "'IosAttState'", "'MetaState'", "'LoadingState'", "'CountDownState'"], enters);
            // Two numbers so far; the countdown's blank screen, which opens with the first, keeps that popup open (one more opening step).
            Assert.Equal(3, log.Split('\n').Count(l => l.Contains("[ui] ShowInternal RaceTextPopup", StringComparison.Ordinal)));
            Assert.Contains("[ui] ShowInternal RaceScreen", log);

            // The number stands large and yellow in the middle of the window, over the race and its screen.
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

    /// <summary>Past the first tutorial step's trigger (about frame 555 with nobody driving): the step holds the race, so the picture stands.</summary>
    private const int TutorialStepFrame = 600;

    [SkippableFact]
    public void ATutorialStepDarkensTheWindowOutsideItsHoleOnly()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-tutorial-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, "--fixed-frames", "--autoplay", "1", "--manual-drive", "--frames", $"{TutorialStepFrame}", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            Assert.Contains("[ui] ShowInternal TutorialPopup", log, StringComparison.Ordinal);

            // The first step's hole is the right half. Below the instruction's line the left half is dimmed to
            // under a third of whatever lies there, and across the hole's edge the picture brightens at once.
            var image = PngImage.Read(shot);
            var lit = CountPixels(image, 0, 260, 630, 720, p => Math.Max(p.R, Math.Max(p.G, p.B)) > 80);
            Assert.True(lit == 0, $"{lit} bright pixels in the dimmed half");
            var outside = MeanBrightness(image, 600, 260, 636, 720);
            var inside = MeanBrightness(image, 644, 260, 680, 720);
            Assert.True(inside > (2.5 * outside) + 1, $"the hole's edge goes from {outside:F1} to {inside:F1}");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static double MeanBrightness(PngImage image, int x0, int y0, int x1, int y1)
    {
        var sum = 0.0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b, _) = image[x, y];
                sum += (r + g + b) / 3.0;
            }
        }

        return sum / ((x1 - x0) * (y1 - y0));
    }
}
