namespace Veltrand.Desktop.Tests;

/// <summary>
/// "--scene minimap" in a 1280 × 720 window: the map's full-screen pass drawn into its picture and shown by the
/// interface, 640 pixels square in the middle.
/// </summary>
public partial class WindowTests
{
    [SkippableFact]
    public void TheMinimapSceneShowsTheRoadTheRivalsAndThePlayerInItsRoundMap()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-minimap-{Guid.NewGuid():N}.png");
        PngImage image;
        try
        {
            var (status, log) = RunProgram(display.Name!, "--scene", "minimap", "--window", "1280x720", "--fixed-frames", "--frames", "30", "--screenshot", shot);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            Assert.DoesNotContain("cannot be loaded", log);
            image = PngImage.Read(shot);
        }
        finally
        {
            File.Delete(shot);
        }

        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The road runs up through the middle under the player's arrow, pale on the dark ground.
        Assert.True(CountPixels(image, 600, 60, 680, 300, p => p.R > 190 && p.G > 190 && p.B > 190) > 2000, "no road ahead of the player");
        Assert.True(CountPixels(image, 600, 370, 680, 660, p => p.R > 190 && p.G > 190 && p.B > 190) > 2000, "no road behind the player");
        Assert.True(CountPixels(image, 340, 100, 560, 300, p => p.R < 60 && p.G < 70 && p.B < 80) > 5000, "no dark ground beside the road");
        Assert.True(CountPixels(image, 610, 320, 670, 400, p => p.R > 200 && p.G > 160 && p.B < 90) > 150, "no player's arrow in the middle");

        // Three rivals: one behind, two ahead.
        Assert.True(CountPixels(image, 560, 40, 720, 360, p => p.R > 200 && p.G < 110 && p.B < 100) > 300, "no rivals ahead");
        Assert.True(CountPixels(image, 560, 360, 720, 680, p => p.R > 200 && p.G < 110 && p.B < 100) > 150, "no rival behind");

        // Outside the round map the scene's background.
        Assert.True(CountPixels(image, 1100, 600, 1130, 630, p => p.R is > 20 and < 40 && p.G is > 35 and < 50 && p.B is > 48 and < 64) > 800, "the map's corner is not clear");
    }
}
