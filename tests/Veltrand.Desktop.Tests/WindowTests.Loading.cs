/*
 * Checks the boot bar's progress and position by comparing two independent results. BootBarPixels
 * lays out the boot screen in a GameHost inside the test process and returns the bar's rectangle,
 * while the real program runs for BootFrames frames and leaves a log and a screenshot. The last
 * percentage in the log decides which colour each sampled pixel of the bar must have.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.Desktop.Tests;

/// <summary>The boot screen's bar in the real window, against the layout the interface computes headless at that size.</summary>
public partial class WindowTests
{
    private const int BootWidth = 1280;
    private const int BootHeight = 720;

    // With fixed frames the boot's last status (100 %) has been sent and the game is still in its initial state.
    private const int BootFrames = 15;

    private static readonly Color BarFill = Color.FromBytes(0xf3, 0x9c, 0x12);
    private static readonly Color BarBack = Color.FromBytes(0x2c, 0x3e, 0x50);
    private static readonly Color BootBackground = Color.FromBytes(0x10, 0x16, 0x1f);

    [SkippableFact]
    public void TheBootBarRisesAndIsDrawnWhereTheLayoutPutsIt()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var bar = BootBarPixels();
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-boot-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, "--fixed-frames", "--frames", BootFrames.ToString(CultureInfo.InvariantCulture), "--window", $"{BootWidth}x{BootHeight}", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            var percents = Regex.Matches(log, @"\[boot\] Loading\.\.\. (\d+)%").Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
            Assert.True(percents.Count >= 2 && percents.Distinct().Count() >= 2, "the bar did not rise: " + string.Join(", ", percents));
            // Equal to its own sorted copy means never falling: 0, 50, 50, 100 passes, 50, 0 does
            // not.
            Assert.Equal(percents.Order(), percents);
            var shown = percents[^1];

            var image = PngImage.Read(shot);
            Assert.Equal((BootWidth, BootHeight), (image.Width, image.Height));
            var y = (bar.Top + bar.Bottom) / 2;
            // Maps a share of the bar's width to a pixel column: with edges at 100 and 1100,
            // At(0.5) is 600.
            int At(double fraction) => (int)(bar.Left + ((bar.Right - bar.Left) * fraction));
            AssertColour(BarFill, image[At(0.01), y], "the bar's fill at its left end");
            // Samples keep 3 % away from the fill's edge, where rounding could give either colour:
            // at 60 % they sit at 57 % and 63 %. Below 4 the left sample would fall on or before
            // the bar's first column, and above 96 the right one on or past its end.
            if (shown >= 4)
            {
                AssertColour(BarFill, image[At((shown - 3) / 100.0), y], $"the fill just below {shown} %");
            }

            if (shown <= 96)
            {
                AssertColour(BarBack, image[At((shown + 3) / 100.0), y], $"the bar's back just above {shown} %");
            }

            AssertColour(shown == 100 ? BarFill : BarBack, image[At(0.99), y], "the bar's right end");
            AssertColour(BootBackground, image[At(0.5), bar.Top - 6], "the screen just above the bar");
            AssertColour(BootBackground, image[At(0.5), bar.Bottom + 6], "the screen just below the bar");
            AssertColour(BootBackground, image[bar.Left - 6, y], "the screen left of the bar");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    // The boot screen laid out headless at the window's size: the bar's rectangle in image pixels (y down).
    private static (int Left, int Top, int Right, int Bottom) BootBarPixels()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")));
        try
        {
            // The size has to be set before the frame runs, since the bounds read afterwards must
            // belong to this window size.
            host.Ui.ScreenSize = new System.Numerics.Vector2(BootWidth, BootHeight);
            var root = host.Scenes.CreateScene("layout").CreateObject("Interface");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            var screen = host.Scenes.Instantiate("ui/InitialScreen", root);
            host.RunFrame(DesktopRunner.HeadlessFrameSeconds);
            var bounds = screen.Find("Bar")!.GetComponent<RectTransform>()!.ScreenBounds();
            // Screen bounds count y up from the bottom, image rows count down from the top, hence
            // the subtraction from BootHeight. Left and top round up, right and bottom round down,
            // keeping the rectangle inside the bar: y 100.5 with height 20 gives top 600 and
            // bottom 619.
            return ((int)MathF.Ceiling(bounds.X), (int)MathF.Ceiling(BootHeight - bounds.Y - bounds.Height), (int)bounds.XMax, (int)(BootHeight - bounds.Y));
        }
        finally
        {
            // Runs before the using declaration disposes the host, so the scenes go first.
            host.Scenes.Dispose();
        }
    }
}
