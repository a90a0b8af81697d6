/*
 * Runs the screenshot scene once and checks both kinds of picture it leaves: a PNG per widget in a
 * folder, and one shot of the whole window. The widget files are decoded with their alpha channel,
 * so that transparent corners can be told from painted ones. Decode loads such a file, Pixel reads
 * one point, and Count tallies matching pixels where text has no fixed position to sample.
 */
using StbImageSharp;
using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Tests;

/// <summary>
/// The screenshot scene in a 1280 × 720 window: each widget captured offscreen into a PNG of its own size (the
/// button's 400.7 × 120.2 gives 400 × 120), over transparency, while the window shows the widgets as they are.
/// </summary>
public partial class WindowTests
{
    [SkippableFact]
    public void EachWidgetOfTheScreenshotSceneIsWrittenAsAPngAtItsOwnSize()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        // Only the path is made here; the folder itself is left to the program.
        var folder = Path.Combine(Path.GetTempPath(), $"veltrand-shots-{Guid.NewGuid():N}");
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-shots-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, "--scene", "ui-screenshot", "--fixed-frames", "--frames", "30", "--screenshot-folder", folder, "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            foreach (var name in new[] { "Card", "Badge", "Button" })
            {
                Assert.Contains($"[UiScreenShot] save screenshot [{name}] to [{Path.Combine(folder, name + ".png")}]", log);
            }

            // The card: clear round corners, its blue, the white title at the top and the yellow stripe at the bottom.
            var card = Decode(Path.Combine(folder, "Card.png"));
            Assert.Equal((480, 300), (card.Width, card.Height));
            Assert.Equal(0, Pixel(card, 2, 2).A);
            AssertColour(Color.FromBytes(0x29, 0x80, 0xb9), Pixel(card, 240, 150), "the card's middle");
            // Glyph shapes are not compared: over 500 bright pixels among the 440 × 90 = 39600 of
            // this area count as a title.
            Assert.True(Count(card, 20, 20, 460, 110, p => p.R > 200 && p.G > 200 && p.B > 200) > 500, "no title at the card's top");
            AssertColour(Color.FromBytes(0xf1, 0xc4, 0x0f), Pixel(card, 240, 235), "the stripe");

            var badge = Decode(Path.Combine(folder, "Badge.png"));
            Assert.Equal((160, 160), (badge.Width, badge.Height));
            Assert.Equal(0, Pixel(badge, 3, 3).A);
            AssertColour(Color.FromBytes(0xe6, 0x7e, 0x22), Pixel(badge, 80, 80), "the badge's middle");

            var button = Decode(Path.Combine(folder, "Button.png"));
            Assert.Equal((400, 120), (button.Width, button.Height));
            AssertColour(Color.FromBytes(0x27, 0xae, 0x60), Pixel(button, 20, 60), "the button's left");
            Assert.True(Count(button, 100, 20, 300, 100, p => p.R > 200 && p.G > 200 && p.B > 200) > 200, "no label on the button");

            // The window still shows the card where it stands (canvas scale 1280 / 2400), and nothing of the capture canvas.
            var window = PngImage.Read(shot);
            // Pixel 293 lies 347 left of the window's middle, about 651 canvas units at this
            // scale.
            AssertColour(Color.FromBytes(0x29, 0x80, 0xb9), window[293, 360], "the card in the window");
            AssertColour(Color.FromBytes(0x1e, 0x2a, 0x38), window[640, 600], "the background below the badge");
        }
        finally
        {
            File.Delete(shot);
            // Directory.Delete throws on a missing folder, which would hide the real failure when
            // the program stopped before writing any widget.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Four channels are requested whatever the file stores, which Pixel's step of four bytes
    /// relies on.
    /// </summary>
    private static ImageResult Decode(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    private static (byte R, byte G, byte B, byte A) Pixel(ImageResult image, int x, int y)
    {
        // Rows lie one after another from the top: in the 480 wide card, (240, 150) starts at byte
        // (150 × 480 + 240) × 4 = 288960.
        var i = ((y * image.Width) + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }

    /// <summary>
    /// The right and bottom bounds are excluded, so 100 to 300 by 20 to 100 covers 200 × 80 pixels.
    /// </summary>
    private static int Count(ImageResult image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += match(Pixel(image, x, y)) ? 1 : 0;
            }
        }

        return n;
    }
}
