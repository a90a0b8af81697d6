using System.Globalization;

namespace Veltrand.Desktop.Tests;

/// <summary>The results screen of a lost tournament stage, in English and Russian, through the real window.</summary>
public partial class WindowTests
{
    /// <summary>Labels of the results: centre and size in canvas units from the window's centre, and whether they read differently in Russian.</summary>
    private static readonly (string Name, int X, int Y, int Width, int Height, bool Translated)[] ResultsLabels =
    [
        ("try again", 0, 445, 1000, 124, true),
        ("fail notice", 0, 350, 1400, 96, true),
        ("rewards title", -300, -130, 800, 92, true),
        ("lobby button", 930, -470, 420, 110, true),
        ("first row's name", 580, 225, 480, 86, false),
        ("first row's time", 960, 225, 300, 86, false),
        ("player's row", 580, 33, 480, 86, false),
        ("soft currency tile", -666, -367, 200, 56, false),
        ("experience tile", -178, -367, 200, 56, false),
    ];

    [SkippableFact]
    public void TheResultsOfALostStageShowTheOrderTheTilesAndEveryLabelInEnglishAndInRussian()
    {
        var english = RunResultsScene("ui-results-lost");
        var russian = RunResultsScene("ui-results-lost-ru");

        foreach (var (name, x, y, width, height, translated) in ResultsLabels)
        {
            var inEnglish = TextPixels(english, x, y, width, height);
            var inRussian = TextPixels(russian, x, y, width, height);
            Assert.True(inEnglish.Count > 40, $"only {inEnglish.Count} text pixels in the English {name}");
            Assert.True(inRussian.Count > 40, $"only {inRussian.Count} text pixels in the Russian {name}");
            Assert.Equal(translated, !inEnglish.SetEquals(inRussian));
        }
    }

    // Frame by frame the same: the screen stands from the scene's first frames; the picture is taken at frame 60.
    private static PngImage RunResultsScene(string scene)
    {
        using var display = TestDisplay.Acquire();
        if (display.Name == null)
        {
            Skip.If(Environment.GetEnvironmentVariable(RequireWindowVariable) != "1", display.Reason);
            Assert.Fail(display.Reason);
        }

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-{scene}-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, "--scene", scene, "--fixed-frames", "--frames", 60.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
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
