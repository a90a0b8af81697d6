/*
 * Drives the developer panel with a mouse script and then checks the outcome twice: the log must
 * report the language change, and the final screenshot must show the panel open on the Language
 * tab. The clicks build on each other, because the tab can be reached only once the panel is open
 * and the language button only once its tab is shown.
 */
namespace Veltrand.Desktop.Tests;

/// <summary>The developer panel over the game in the real window, worked by a scripted mouse.</summary>
public partial class WindowTests
{
    [SkippableFact]
    public void WithDevTheButtonAtTheLeftEdgeOpensThePanelWhoseLanguageTabSwitchesTheLanguage()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var input = Path.Combine(Path.GetTempPath(), $"veltrand-input-{Guid.NewGuid():N}.txt");
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-dev-{Guid.NewGuid():N}.png");
        try
        {
            // The panel's button, then the column's third tab, then the tab's second language.
            File.WriteAllLines(input, [
                "wait TestGui",
                "30 mouse 45 195 up", "33 mouse 45 195 down", "36 mouse 45 195 up",
                "45 mouse 96 198 down", "48 mouse 96 198 up",
                "60 mouse 487 183 down", "63 mouse 487 183 up", "66 mouse 900 600 up",
                "90 end"]);
            // The script's last step is numbered 90, far below the limit of 2000 frames.
            var (status, log) = RunProgram(display.Name!, "--dev", "--fixed-frames", "--window", "1280x720", "--frames", "2000", "--input", input, "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            Assert.Contains("[l10n] change current language: 'Russian'", log);
            var image = PngImage.Read(shot);
            // This pixel lies at the height of the second click, y 198, but near the cell's left
            // edge.
            var selected = image[10, 198];
            Assert.True(selected.B > 150 && selected.B > selected.R + 60, $"the Language tab's cell is not the selected blue: {selected}");
            // A cell higher in the same column serves as the contrast: its red and blue must be
            // close, which the selected blue, at least 61 apart, could not satisfy.
            var other = image[20, 106];
            Assert.True(other.R is > 50 and < 90 && Math.Abs(other.R - other.B) < 25, $"the UI Windows cell is not a plain button: {other}");
            var box = image[900, 600];
            Assert.True(box.R < 40 && box.G < 40 && box.B < 45, $"the panel's box does not cover the game: {box}");
            Assert.True(CountPixels(image, 600, 35, 880, 80, p => p.R > 200 && p.G > 200 && p.B > 200) > 60, "no tab title");
            // The area surrounds the last click at (487, 183), so the text counted belongs to the
            // button that was pressed.
            Assert.True(CountPixels(image, 400, 170, 580, 196, p => p.R > 200 && p.G > 200 && p.B > 200) > 150, "no text on the second language's button");
        }
        finally
        {
            File.Delete(input);
            File.Delete(shot);
        }
    }
}
