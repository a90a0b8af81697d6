using System.Numerics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.Desktop.Tests;

/// <summary>
/// The race screen over the tutorial race, played unattended in a real window: the race time, the speed meter, the
/// nitro gauge, the player's place and the minimap's road stand where the screen's layout, computed headless at the
/// window's size, puts them, over the race camera's view of the player's car from close behind.
/// </summary>
public partial class WindowTests
{
    /// <summary>A frame early in the race (the start is about 240 frames in): the clock runs and the nitro is full.</summary>
    private const int RaceFrame = 340;

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheRaceScreenShowsTimeSpeedNitroPlaceAndMapWhereItsLayoutPutsThemOverThePlayersCar(int width, int height)
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-hud-{Guid.NewGuid():N}.png");
        PngImage image;
        string log;
        try
        {
            (var status, log) = RunProgram(display.Name!, "--fixed-frames", "--autoplay", "1", "--window", $"{width}x{height}", "--frames", $"{RaceFrame}", "--screenshot", shot);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            image = PngImage.Read(shot);
        }
        finally
        {
            File.Delete(shot);
        }

        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Contains("GameState Enter 'RaceState'", log);
        var at = RaceScreenLayout(width, height);
        var area = (float)(width * height) / (1280 * 720);
        void Shows(string element, Func<(byte R, byte G, byte B, byte A), bool> colour, int atLeast)
        {
            var (x0, y0, x1, y1) = at[element];
            var found = CountPixels(image, x0, y0, x1, y1, colour);
            Assert.True(found >= atLeast * area, $"{element} at ({x0}, {y0})-({x1}, {y1}) of {width}x{height}: {found} pixels of its colour, fewer than {atLeast * area}");
        }

        Shows("RaceTime", p => p.R > 230 && p.G > 230 && p.B > 230, 800);
        Shows("SpeedMeter/Speed", p => p.R > 230 && p.G > 230 && p.B > 230, 300);
        Shows("SpeedMeter/Fill", p => p.R > 200 && p.G is > 100 and < 150 && p.B < 70, 150);
        Shows("Controls/NitroButton/Gauge/Fill", p => p.R < 90 && p.G is > 130 and < 175 && p.B > 190, 3000);
        Shows("Position/Place", p => p.R > 220 && p.G > 170 && p.B < 70, 300);
        Shows("Minimap", p => p.R > 190 && p.G > 190 && p.B > 190, 500);

        // The chase camera: the player's red car fills the lower middle of the picture (from far above it was a speck).
        var (cx0, cy0, cx1, cy1) = (width * 2 / 5, height * 62 / 100, width * 3 / 5, height * 9 / 10);
        var car = CountPixels(image, cx0, cy0, cx1, cy1, p => p.R > 150 && p.G < 90 && p.B < 90);
        Assert.True(car > (cx1 - cx0) * (cy1 - cy0) / 2, $"only {car} of the car's red pixels in ({cx0}, {cy0})-({cx1}, {cy1})");
    }

    /// <summary>The race screen laid out headless at the window's size: each element's rectangle in image pixels (y down).</summary>
    private static Dictionary<string, (int X0, int Y0, int X1, int Y1)> RaceScreenLayout(int width, int height)
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")));
        host.Ui.ScreenSize = new Vector2(width, height);
        host.Scenes.CreateScene("layout");
        var root = host.Scenes.CreateObject("Interface");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var screen = host.Scenes.Instantiate(host.Scenes.Library.Template("ui/RaceScreen"), root);

        // As the race start shows them.
        screen.Find("Position")!.SetActive(true);
        screen.Find("RaceTime")!.SetActive(true);
        host.RunFrame(1.0 / 60);
        host.RunFrame(1.0 / 60);
        var elements = new[] { "RaceTime", "SpeedMeter/Speed", "SpeedMeter/Fill", "Controls/NitroButton/Gauge/Fill", "Position/Place", "Minimap" };
        return elements.ToDictionary(e => e, e =>
        {
            var bounds = screen.Find(e)!.GetComponent<RectTransform>()!.ScreenBounds();
            return ((int)bounds.X, (int)(height - bounds.YMax), (int)bounds.XMax, (int)(height - bounds.Y));
        });
    }
}
