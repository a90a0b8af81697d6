namespace Veltrand.Desktop.Tests;

/// <summary>The way from the lobby into a race as the unattended player presses it, through the real window.</summary>
public partial class WindowTests
{
    /// <summary>Frames of a fresh folder's run in which the mode popup and then the garage stand (each about 22 frames).</summary>
    private const int ModePopupFrame = 64;

    private const int GarageFrame = 90;

    [SkippableFact]
    public void ThePlayButtonLeadsThroughTheModePopupToTheGarageWithTheTournamentsLockedOnAFreshFolder()
    {
        var popup = RunLoopTo(ModePopupFrame, out var popupLog);
        Assert.Contains("[autoplay] the lobby's play button", popupLog, StringComparison.Ordinal);
        Assert.DoesNotContain("[autoplay] the mode popup: quick race", popupLog, StringComparison.Ordinal);

        // The title and both choices read over the dimmed lobby; the tournaments, locked at level 1, are darker
        // than the quick race and say so on their tile.
        foreach (var (name, x, y, width, height) in new[] { ("title", 0, 300, 900, 100), ("quick race", -320, -135, 500, 90), ("locked", 320, 160, 500, 70) })
        {
            var text = TextPixels(popup, x, y, width, height);
            Assert.True(text.Count > 40, $"only {text.Count} text pixels in the popup's {name}");
        }

        // The same spot of each tile's body, left of its picture.
        var quick = MeanBrightness(popup, 330, 300, 390, 360);
        var tournaments = MeanBrightness(popup, 670, 300, 730, 360);
        Assert.True(tournaments < quick * 0.75, $"the locked tournaments ({tournaments:F1}) are not darker than the quick race ({quick:F1})");

        var garage = RunLoopTo(GarageFrame, out var garageLog);
        Assert.Contains("[autoplay] the mode popup: quick race", garageLog, StringComparison.Ordinal);
        Assert.DoesNotContain("GameState Enter 'LoadingState'", garageLog, StringComparison.Ordinal);

        // The chosen car stands red in the middle, the green start button at the lower right.
        var red = CountPixels(garage, 300, 300, 900, 500, p => p.R > p.G + 60 && p.R > p.B + 60);
        var green = CountPixels(garage, 960, 360, 1280, 720, p => p.G > p.R + 60 && p.G > p.B + 30);
        Assert.True(red > 5000, $"only {red} pixels of the red car");
        Assert.True(green > 3000, $"only {green} pixels of the green start button");
    }

    // A fresh folder's unattended run stopped at a frame, with its picture of that frame.
    private static PngImage RunLoopTo(int frame, out string log)
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-loop-{Guid.NewGuid():N}.png");
        try
        {
            (var status, log) = RunProgram(display.Name!, "--fixed-frames", "--autoplay", "1", "--frames", $"{frame}", "--screenshot", shot);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            return PngImage.Read(shot);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
