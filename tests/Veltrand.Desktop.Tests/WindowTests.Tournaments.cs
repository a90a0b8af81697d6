using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Tests;

/// <summary>The tournament list of the "ui-tournaments" scene in a real window at two window shapes, in English and, at the first, in Russian.</summary>
public partial class WindowTests
{
    /// <summary>Labels of the list: centre and size in canvas units from their anchor (the title is pinned to the top left, the cards to the centre); the last one reads the same in both languages.</summary>
    private static readonly (string Name, (double X, double Y) Anchor, int X, int Y, int Width, int Height, bool Translated)[] TournamentLabels =
    [
        ("title", TopLeft, 580, -80, 800, 110, true),
        ("street cup", Centre, -840, -50, 480, 70, true),
        ("sport series", Centre, -280, -50, 480, 70, true),
        ("champions cup", Centre, 280, -50, 480, 70, true),
        ("street cup's level", Centre, -960, -120, 230, 50, true),
        ("street cup's progress", Centre, -840, -185, 480, 50, true),
        ("champions cup's requirement", Centre, 280, -240, 480, 90, true),
        ("sport series' price", Centre, -280, -332, 190, 80, false),
    ];

    [SkippableTheory]
    [InlineData(1280, 720, true)]
    [InlineData(2400, 1080, false)]
    public void TheTournamentListShowsItsCardsAndEveryLabel(int width, int height, bool inRussianToo)
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var english = RunTournaments(display.Name!, "en_US.UTF-8", width, height);
        var russian = inRussianToo ? RunTournaments(display.Name!, "ru_RU.UTF-8", width, height) : null;
        foreach (var image in russian == null ? [english] : new[] { english, russian })
        {
            // The screen's background, a card's panel, the champions cup's lock over its picture.
            AssertColour(Color.FromBytes(0x1b, 0x28, 0x36), CanvasColour(image, Centre, 0, 393), "the list's background");
            AssertColour(Color.FromBytes(0x2c, 0x3e, 0x50), CanvasColour(image, Centre, -840, -300), "the street cup's card");
            var lockArea = CanvasRect(image, Centre, 470, 173, 70, 66);
            var lockPixels = CountPixels(image, lockArea, p => p.R > 220 && p.G > 220 && p.B > 220);
            Assert.True(lockPixels > (lockArea.X1 - lockArea.X0) * (lockArea.Y1 - lockArea.Y0) / 6, $"only {lockPixels} pixels of the lock on the champions cup");
        }

        AssertLabels(english, russian, 40, TournamentLabels);
    }

    private static PngImage RunTournaments(string display, string locale, int width, int height)
    {
        var input = Path.Combine(Path.GetTempPath(), $"veltrand-input-{Guid.NewGuid():N}.txt");
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-tournaments-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllLines(input, ["wait Showcase/Interface/TournamentSelectionScreen/Row/Area/TournamentCard", "20 end"]);
            var (status, log) = RunProgram(display, ("LANGUAGE", locale), "--scene", "ui-tournaments", "--window", $"{width}x{height}", "--fixed-frames", "--frames", "20000", "--input", input, "--screenshot", shot);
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
