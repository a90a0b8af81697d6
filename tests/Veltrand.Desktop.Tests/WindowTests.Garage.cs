using System.Globalization;

namespace Veltrand.Desktop.Tests;

/// <summary>The garage over the lobby scene, in English and in Russian, through the real window.</summary>
public partial class WindowTests
{
    // Cards stand one pitch (410 canvas units) apart from the first slot, their names low on each card.
    private static readonly int[] GarageSlots = [-820, -410, 0, 410, 820];

    // The height of the card names and of the cards' top edge, in the same units.
    private const int CardNameY = -598;

    private const int CardTopY = -351;

    /// <summary>Labels of the garage: centre and size in canvas units from the window's centre; the last read the same in both languages.</summary>
    private static readonly (string Name, int X, int Y, int Width, int Height, bool Translated)[] GarageLabels =
    [
        ("upgrade", 909, -49, 420, 100, true),
        ("start", 831, -208, 280, 100, true),
        ("fuel cost", 1091, -208, 60, 80, false),
    ];

    [SkippableFact]
    public void TheGarageShowsItsCardsAtTheirSlotsTheActiveMarkAndTheCarInEnglishAndInRussian()
    {
        var english = RunGarageScene("ui-garage");
        var russian = RunGarageScene("ui-garage-ru");
        foreach (var image in new[] { english, russian })
        {
            foreach (var x in GarageSlots)
            {
                var name = TextPixels(image, x - 75, CardNameY, 200, 50);
                Assert.True(name.Count > 20, $"only {name.Count} text pixels in the name of the card at {x}");
            }

            // The active card (the driven kestrel, first) carries the golden outline along its top edge; the next does not.
            Assert.True(Gold(image, -820, CardTopY, 300, 8) > 60, "no active mark on the first card");
            Assert.True(Gold(image, -410, CardTopY, 300, 8) < 10, "an active mark on the second card");

            // The lobby scene's red kestrel stands behind the screen, above the cards.
            var red = CountPixels(image, 250, 300, 900, 520, p => p.R > p.G + 60 && p.R > p.B + 60);
            Assert.True(red > 2000, $"only {red} pixels of the red car");
        }

        foreach (var (name, x, y, width, height, translated) in GarageLabels)
        {
            var inEnglish = TextPixels(english, x, y, width, height);
            var inRussian = TextPixels(russian, x, y, width, height);
            Assert.True(inEnglish.Count > 30, $"only {inEnglish.Count} text pixels in the English {name}");
            Assert.True(inRussian.Count > 30, $"only {inRussian.Count} text pixels in the Russian {name}");
            Assert.Equal(translated, !inEnglish.SetEquals(inRussian));
        }
    }

    // Golden pixels in a canvas rectangle (centre and size in canvas units).
    private static int Gold(PngImage image, int cx, int cy, int width, int height)
    {
        const double Scale = 1280.0 / 2400.0;
        var (x0, y0) = ((int)(640 + ((cx - (width / 2.0)) * Scale)), (int)(360 - ((cy + (height / 2.0)) * Scale)));
        return CountPixels(image, x0, y0, x0 + (int)(width * Scale), y0 + (int)(height * Scale), p => p.R > 200 && p.G > 160 && p.B < 90);
    }

    // Frame by frame the same: the garage stands from the scene's first frames; the picture is taken at frame 90.
    private static PngImage RunGarageScene(string scene)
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
            var (status, log) = RunProgram(display.Name!, "--scene", scene, "--fixed-frames", "--frames", 90.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            Assert.Contains("[ui] Garage scene ready", log);
            return PngImage.Read(shot);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
