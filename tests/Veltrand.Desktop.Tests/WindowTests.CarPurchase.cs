/*
 * Opens the car purchase popup through a scripted run of the program and reads the screenshot.
 * Flat areas are checked by the colour of one pixel, while texts and the car picture are checked
 * by counting pixels of a matching colour inside a rectangle, so exact glyph shapes do not matter.
 */
using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Tests;

/// <summary>The car purchase popup in a real window, open on a store lot the player holds the card for.</summary>
public partial class WindowTests
{
    [SkippableFact]
    public void TheCarPurchasePopupShowsTheCarItsCardsAndItsPrice()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var input = Path.Combine(Path.GetTempPath(), $"veltrand-input-{Guid.NewGuid():N}.txt");
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-car-purchase-{Guid.NewGuid():N}.png");
        try
        {
            // The script waits for the buy button to exist before it counts on to the end; the
            // 20000 frames are only an upper limit.
            File.WriteAllLines(input, ["wait Showcase/Interface/CarPurchasePopup/Panel/Buy", "10 end"]);
            var (status, log) = RunProgram(display.Name!, ("LANGUAGE", "en_US.UTF-8"), "--scene", "ui-car-purchase", "--window", "1280x720", "--fixed-frames", "--frames", "20000", "--input", input, "--screenshot", shot);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            var image = PngImage.Read(shot);

            // 1280 × 720: canvas units × 1280 / 2400 from the centre; the panel is 1400 × 860 units.
            AssertColour(Color.FromBytes(0x1f, 0x2a, 0x38), image[330, 250], "the popup's panel");
            // Sampled at x 530, left of the price area that starts at 600, so a letter cannot hide
            // the button's green.
            AssertColour(Color.FromBytes(0x27, 0xae, 0x60), image[530, 550], "the buy button");
            Assert.True(CountPixels(image, 450, 150, 830, 205, p => p.R > 200 && p.G > 150 && p.B < 90) > 100, "no car name in the title");
            Assert.True(CountPixels(image, 600, 415, 740, 460, p => p.R > 200 && p.G > 200 && p.B > 200) > 40, "no card count");
            Assert.True(CountPixels(image, 600, 500, 750, 545, p => p.R > 200 && p.G > 200 && p.B > 200) > 60, "no price on the buy button");
            // The gap of more than 40 between red and green rules out white and grey, leaving
            // strongly coloured pixels.
            Assert.True(CountPixels(image, 470, 270, 810, 400, p => p.R > 150 && Math.Abs(p.R - p.G) > 40) > 2000, "no car picture");
        }
        finally
        {
            // File.Delete accepts a missing file, so this also works when no screenshot was
            // written.
            File.Delete(input);
            File.Delete(shot);
        }
    }
}
