using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Tests;

/// <summary>The tournament list of the "ui-tournaments" scene in a real window, in English and in Russian.</summary>
public partial class WindowTests
{
    /// <summary>Labels of the list: centre and size in canvas units from the window's centre (the canvas is 2400 × 1350 at 1280 × 720); the last one reads the same in both languages.</summary>
    private static readonly (string Name, int X, int Y, int Width, int Height, bool Translated)[] TournamentLabels =
    [
        ("title", -620, 595, 800, 110, true),
        ("street cup", -840, -50, 480, 70, true),
        ("sport series", -280, -50, 480, 70, true),
        ("champions cup", 280, -50, 480, 70, true),
        ("street cup's level", -960, -120, 230, 50, true),
        ("street cup's progress", -840, -185, 480, 50, true),
        ("champions cup's requirement", 280, -240, 480, 90, true),
        ("sport series' price", -280, -332, 190, 80, false),
    ];

    [SkippableFact]
    public void TheTournamentListShowsItsCardsAndEveryLabelInEnglishAndInRussian()
    {
        using var display = TestDisplay.Acquire();
        if (display.Name == null)
        {
            Skip.If(Environment.GetEnvironmentVariable(RequireWindowVariable) != "1", display.Reason);
            Assert.Fail(display.Reason);
        }

        var english = RunTournaments(display.Name!, "en_US.UTF-8");
        var russian = RunTournaments(display.Name!, "ru_RU.UTF-8");
        foreach (var image in new[] { english, russian })
        {
            // 1280 × 720: canvas units × 1280 / 2400 from the centre. The screen's background, a card's panel, the
            // champions cup's lock over its picture.
            AssertColour(Color.FromBytes(0x1b, 0x28, 0x36), image[640, 150], "the list's background");
            AssertColour(Color.FromBytes(0x2c, 0x3e, 0x50), image[192, 520], "the street cup's card");
            Assert.True(CountPixels(image, 872, 250, 910, 285, p => p.R > 220 && p.G > 220 && p.B > 220) > 100, "no lock on the champions cup");
        }

        foreach (var (name, x, y, width, height, translated) in TournamentLabels)
        {
            var inEnglish = TextPixels(english, x, y, width, height);
            var inRussian = TextPixels(russian, x, y, width, height);
            Assert.True(inEnglish.Count > 40, $"only {inEnglish.Count} text pixels in the English {name}");
            Assert.True(inRussian.Count > 40, $"only {inRussian.Count} text pixels in the Russian {name}");
            Assert.Equal(translated, !inEnglish.SetEquals(inRussian));
        }
    }

    private static PngImage RunTournaments(string display, string locale)
    {
        var input = Path.Combine(Path.GetTempPath(), $"veltrand-input-{Guid.NewGuid():N}.txt");
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-tournaments-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllLines(input, ["wait Showcase/Interface/TournamentSelectionScreen/Row/Area/TournamentCard", "20 end"]);
            var (status, log) = RunProgram(display, ("LANGUAGE", locale), "--scene", "ui-tournaments", "--window", "1280x720", "--fixed-frames", "--frames", "20000", "--input", input, "--screenshot", shot);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            Assert.Contains("[ui] Tournaments scene ready", log);
            return PngImage.Read(shot);
        }
        finally
        {
            File.Delete(input);
            File.Delete(shot);
        }
    }
}
