using StbImageSharp;
using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Tests;

/// <summary>
/// The garage over the lobby scene through the real window, at two window shapes (in English and, at the first, in
/// Russian), with its widgets captured by the scene's developer button.
/// </summary>
public partial class WindowTests
{
    // Cards stand one pitch (410 canvas units) apart from the first slot, their names low on each card; the row is
    // anchored to the bottom of the canvas.
    private static readonly int[] GarageSlots = [-820, -410, 0, 410, 820];

    // The height of the card names and of the cards' top edge above the canvas's bottom.
    private const int CardNameY = 77;

    private const int CardTopY = 324;

    /// <summary>Labels of the garage: centre and size in canvas units from the canvas's bottom right; the last reads the same in both languages.</summary>
    private static readonly (string Name, (double X, double Y) Anchor, int X, int Y, int Width, int Height, bool Translated)[] GarageLabels =
    [
        ("upgrade", BottomRight, -291, 626, 420, 100, true),
        ("start", BottomRight, -369, 467, 280, 100, true),
        ("fuel cost", BottomRight, -109, 467, 60, 80, false),
    ];

    /// <summary>What the developer button captures: the cards the garage shows (named after their cars), the car summary and the skill bars, at their own sizes.</summary>
    private static readonly (string Name, int Width, int Height)[] GarageCaptures =
    [
        ("car_kestrel", 380, 300),
        ("car_meridian", 380, 300),
        ("car_falcon", 380, 300),
        ("car_vesper", 380, 300),
        ("car_atlas", 380, 300),
        ("Summary", 760, 230),
        ("Skills", 760, 300),
    ];

    [SkippableTheory]
    [InlineData(1280, 720, true)]
    [InlineData(2400, 1080, false)]
    public void TheGarageShowsItsCardsAtTheirSlotsTheActiveMarkAndTheCarAndCapturesItsWidgets(int width, int height, bool inRussianToo)
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var folder = Path.Combine(Path.GetTempPath(), $"veltrand-garage-shots-{Guid.NewGuid():N}");
        try
        {
            var english = RunGarageScene(display.Name!, "ui-garage", width, height, folder);
            AssertGarage(english);
            AssertGarageCaptures(folder);
            var russian = inRussianToo ? RunGarageScene(display.Name!, "ui-garage-ru", width, height, null) : null;
            if (russian != null)
            {
                AssertGarage(russian);
            }

            AssertLabels(english, russian, 30, GarageLabels);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static void AssertGarage(PngImage image)
    {
        foreach (var x in GarageSlots)
        {
            var name = TextPixels(image, Bottom, x - 75, CardNameY, 200, 50);
            Assert.True(name.Count > 20, $"only {name.Count} text pixels in the name of the card at {x}");
        }

        // The active card (the driven kestrel, first) carries the golden outline along its top edge; the next does not.
        var (firstEdge, secondEdge) = (CanvasRect(image, Bottom, -820, CardTopY, 300, 8), CanvasRect(image, Bottom, -410, CardTopY, 300, 8));
        var (first, second) = (CountPixels(image, firstEdge, IsGold), CountPixels(image, secondEdge, IsGold));
        var edge = (firstEdge.X1 - firstEdge.X0) * (firstEdge.Y1 - firstEdge.Y0);
        Assert.True(first > edge / 10, $"only {first} of {edge} pixels of the active mark on the first card");
        Assert.True(second < edge / 60, $"{second} of {edge} pixels of an active mark on the second card");

        // The lobby scene's red kestrel stands behind the screen, above the cards: most of the window's middle.
        var (x0, y0, x1, y1) = ((int)(image.Width * 0.25), (int)(image.Height * 0.45), (int)(image.Width * 0.62), (int)(image.Height * 0.62));
        var red = CountPixels(image, x0, y0, x1, y1, p => p.R > p.G + 60 && p.R > p.B + 60);
        Assert.True(red > (x1 - x0) * (y1 - y0) / 3, $"only {red} pixels of the red car");
    }

    // Each PNG at its widget's size; the kestrel's card in its colours with its name, rating and card count drawn
    // (texts set at run time, kept by the copy).
    private static void AssertGarageCaptures(string folder)
    {
        foreach (var (name, width, height) in GarageCaptures)
        {
            var image = Decode(Path.Combine(folder, name + ".png"));
            Assert.True((width, height) == (image.Width, image.Height), $"{name} is {image.Width} × {image.Height}, not {width} × {height}");
        }

        static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;
        var card = Decode(Path.Combine(folder, "car_kestrel.png"));
        Assert.Equal(0, Pixel(card, 1, 1).A);
        AssertColour(Color.FromBytes(0x40, 0xd9, 0xa8), Pixel(card, 190, 150), "the kestrel's body");
        AssertColour(Color.FromBytes(0x2c, 0x3e, 0x50), Pixel(card, 190, 280), "the card's name strip");
        Assert.True(Count(card, 15, 225, 200, 285, IsWhite) > 300, "no name on the captured card");
        Assert.True(Count(card, 12, 12, 132, 72, IsWhite) > 150, "no rating on the captured card");
        Assert.True(Count(card, 300, 230, 370, 285, IsGold) > 100, "no card count on the captured card");

        // The summary and the skill bars are pinned by their top left corner on the screen; captured, they fill their pictures.
        var summary = Decode(Path.Combine(folder, "Summary.png"));
        AssertColour(Color.FromBytes(0x19, 0x24, 0x2e), Pixel(summary, 20, 215), "the summary's panel at its bottom left");
        AssertColour(Color.FromBytes(0x27, 0xae, 0x60), Pixel(summary, 700, 130), "the summary's car score");
        Assert.True(Count(summary, 30, 40, 300, 100, IsWhite) > 500, "no car name in the captured summary");
        var skills = Decode(Path.Combine(folder, "Skills.png"));
        AssertColour(Color.FromBytes(0xf3, 0x9c, 0x12), Pixel(skills, 10, 282), "the last skill bar");
        Assert.True(Count(skills, 600, 0, 760, 40, IsGold) > 100, "no value on the first skill bar");
    }

    // The active mark's outline, the card counts and the skill values.
    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 160 && p.B < 90;

    // Frame by frame the same: the garage stands once its cards do; with a folder the developer button is pressed
    // and the run ends after every capture is written.
    private static PngImage RunGarageScene(string display, string scene, int width, int height, string? captures)
    {
        var input = Path.Combine(Path.GetTempPath(), $"veltrand-input-{Guid.NewGuid():N}.txt");
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-{scene}-{Guid.NewGuid():N}.png");
        try
        {
            var (x, y) = CanvasPixel(width, height, TopLeft, 850, -80);
            File.WriteAllLines(input, captures == null
                ? ["wait Showcase/Interface/GarageScreen/Cards", "20 end"]
                : ["wait Showcase/Interface/GarageScreen/Cards", $"1 mouse {x} {y} up", $"2 mouse {x} {y} down", $"3 mouse {x} {y} up", "20 end"]);
            string[] args = ["--scene", scene, "--window", $"{width}x{height}", "--fixed-frames", "--frames", "20000", "--input", input, "--screenshot", shot];
            var (status, log) = RunProgram(display, captures == null ? args : [.. args, "--screenshot-folder", captures]);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            Assert.Contains("[ui] Garage scene ready", log);
            if (captures != null)
            {
                foreach (var (name, _, _) in GarageCaptures)
                {
                    Assert.Contains($"[UiScreenShot] save screenshot [{name}] to [{Path.Combine(captures, name + ".png")}]", log);
                }
            }

            return PngImage.Read(shot);
        }
        finally
        {
            File.Delete(input);
            File.Delete(shot);
        }
    }
}
