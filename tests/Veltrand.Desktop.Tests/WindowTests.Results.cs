using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Tests;

/// <summary>The results screen of a lost tournament stage through the real window at two window shapes, in English and, at the first, in Russian.</summary>
public partial class WindowTests
{
    /// <summary>Labels of the results: centre and size in canvas units from the canvas's centre, and whether they read differently in Russian.</summary>
    private static readonly (string Name, (double X, double Y) Anchor, int X, int Y, int Width, int Height, bool Translated)[] ResultsLabels =
    [
        ("try again", Centre, 0, 445, 1000, 124, true),
        ("fail notice", Centre, 0, 350, 1400, 96, true),
        ("rewards title", Centre, -300, -130, 800, 92, true),
        ("lobby button", Centre, 930, -470, 420, 110, true),
        ("first row's name", Centre, 620, 225, 400, 86, false),
        ("first row's time", Centre, 960, 225, 300, 86, false),
        ("player's row", Centre, 620, 33, 400, 86, false),
        ("soft currency tile", Centre, -666, -367, 200, 56, false),
        ("experience tile", Centre, -178, -367, 200, 56, false),
    ];

    [SkippableTheory]
    [InlineData(1280, 720, true)]
    [InlineData(2400, 1080, false)]
    public void TheResultsOfALostStageShowTheOrderTheTilesAndEveryLabel(int width, int height, bool inRussianToo)
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var english = RunResultsScene(display.Name!, "ui-results-lost", width, height);
        var russian = inRussianToo ? RunResultsScene(display.Name!, "ui-results-lost-ru", width, height) : null;

        // Five rows one pitch (96 units) apart, the player's third and highlighted; four reward tiles side by side.
        foreach (var (row, y) in new[] { 225, 129, 33, -63, -159 }.Select((y, i) => (i + 1, y)))
        {
            AssertColour(row == 3 ? Color.FromBytes(0xf1, 0xc4, 0x0f) : Color.FromBytes(0x34, 0x49, 0x5e), CanvasColour(english, Centre, 400, y), $"row {row}");
        }

        foreach (var x in new[] { -666, -423, -179, 67 })
        {
            AssertColour(Color.FromBytes(0x2c, 0x3e, 0x50), CanvasColour(english, Centre, x - 90, -230), $"the tile at {x}");
        }

        AssertLabels(english, russian, 40, ResultsLabels);
    }

    // Frame by frame the same: the screen stands from the scene's first frames; the picture is taken at frame 60.
    private static PngImage RunResultsScene(string display, string scene, int width, int height)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-{scene}-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display, "--scene", scene, "--window", $"{width}x{height}", "--fixed-frames", "--frames", "60", "--screenshot", shot);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            Assert.Contains("[ui] Results scene ready: Lost", log);
            return PngImage.Read(shot);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
