using System.Diagnostics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Desktop.Tests;

/// <summary>
/// The built program in a real window. Without any display the test is skipped, saying why; with
/// VELTRAND_REQUIRE_WINDOW=1 (as CI sets it) that is a failure instead.
/// </summary>
public partial class WindowTests
{
    internal const string RequireWindowVariable = "VELTRAND_REQUIRE_WINDOW";

    /// <summary>
    /// Skips the test where no display can be had, unless <see cref="RequireWindowVariable"/> asks for the window:
    /// then it fails, naming why.
    /// </summary>
    internal static void RequireDisplay(TestDisplay display)
    {
        if (display.Name == null)
        {
            Skip.If(Environment.GetEnvironmentVariable(RequireWindowVariable) != "1", display.Reason);
            Assert.Fail(display.Reason);
        }
    }

    [SkippableFact]
    public void ProgramShowsTheDemoSceneInARealWindow()
    {
        using var display = TestDisplay.Acquire();
        if (display.Name == null)
        {
            if (Environment.GetEnvironmentVariable(RequireWindowVariable) == "1")
            {
                Assert.Fail($"{RequireWindowVariable}=1 but the window test cannot run: {display.Reason}");
            }

            Skip.If(true, display.Reason);
        }

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-window-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, "--scene", "demo", "--frames", "20", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status} ({display.Reason}):\n{log}");
            var image = PngImage.Read(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));

            var (sky, ground) = ExpectedDemoColours();
            AssertColour(sky, image[640, 60], "sky at the top centre");
            AssertColour(ground, image[640, 690], "lit ground at the bottom centre");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void WithoutASceneTheWindowOpensOnTheGameAndWalksFromTheBootToTheLobby()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-game-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, "--fixed-frames", "--frames", "600", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            var enters = log.Split('\n').Where(l => l.Contains("GameState Enter", StringComparison.Ordinal)).ToList();
            Assert.Equal(["GameState Enter 'InitState'", "GameState Enter 'GdprState'", "GameState Enter 'NotificationConsentState'", "GameState Enter 'IosAttState'", "GameState Enter 'MetaState'"], enters.Select(l => l[(l.IndexOf("GameState", StringComparison.Ordinal))..].TrimEnd()));
            Assert.Contains("[scene] Loaded 'Lobby", log);

            // The lobby scene opened its own screen over the car on the turntable, which the camera keeps in the middle.
            var image = PngImage.Read(shot);
            var car = image[640, 360];
            Assert.True(car.R > car.G + 40 && car.R > car.B + 40, $"the red car in the middle of the lobby, found {car}");
            AssertColour(Color.FromBytes(0xe6, 0x7e, 0x22), image[1000, 645], "the lobby's play button");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableTheory]
    [InlineData("en_US.UTF-8", 1280, 720)]
    [InlineData("ru_RU.UTF-8", 960, 540)]
    [InlineData("ru_RU.UTF-8", 1280, 720)]
    public void TheWarningBoxSitsAtTheSameFractionsOfTheWindowWithItsTextAndButton(string locale, int width, int height)
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-popup-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, ("LANGUAGE", locale), "--scene", "ui-popups-warning", "--window", $"{width}x{height}", "--frames", "30", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            var image = PngImage.Read(shot);
            Assert.Equal((width, height), (image.Width, image.Height));

            // Canvas units from the centre, as fractions of this window: the canvas is 2400 wide, matched by width.
            var canvasHeight = height * 2400.0 / width;
            (int X, int Y) At(double dx, double dy) => ((int)((0.5 + (dx / 2400)) * width), (int)((0.5 - (dy / canvasHeight)) * height));

            AssertColour(Color.FromBytes(0x24, 0x34, 0x4a), image[At(-570, 0).X, At(-570, 0).Y], "the panel inside its left edge");
            AssertColour(Color.FromBytes(0x27, 0xae, 0x60), image[At(-150, -210).X, At(-150, -210).Y], "the OK button");
            var (x0, y0) = At(-500, 60);
            var (x1, y1) = At(500, -60);
            var bright = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var p = image[x, y];
                    bright += p.R > 200 && p.G > 200 && p.B > 200 ? 1 : 0;
                }
            }

            Assert.True(bright > (x1 - x0) * (y1 - y0) / 100, $"only {bright} text pixels in the message");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void TheCarTestSceneShowsTheStarterCarsWithTheirBodiesWheelsAndRoofs()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-cars-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, "--scene", "car-test", "--fixed-frames", "--frames", "60", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            var image = PngImage.Read(shot);
            int Count(Func<(byte R, byte G, byte B, byte A), bool> match) => CountPixels(image, 0, 0, image.Width, image.Height, match);

            // Lit blue bodies, their cyan edges, yellow rims, orange tires and magenta roofs.
            Assert.True(Count(p => p.B > 120 && p.B > p.R + 60 && p.B > p.G + 20) > 20000, "no car bodies");
            Assert.True(Count(p => p.R < 80 && p.G > 200 && p.B > 200) > 500, "no body edges");
            Assert.True(Count(p => p.R > 200 && p.G > 200 && p.B < 80) > 100, "no rims");
            Assert.True(Count(p => p.R > 200 && p.G > 90 && p.G < 170 && p.B < 80) > 200, "no tires");
            Assert.True(Count(p => p.R > 200 && p.G < 80 && p.B > 200) > 100, "no roofs");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void TheCanyonDriveShowsTheCarOnTheRoadUnderItsOverlay()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-drive-{Guid.NewGuid():N}.png");
        try
        {
            // Frames of at least 1/60 s: past the nitro's start at 4 s.
            var (status, log) = RunProgram(display.Name!, "--scene", "car-test/canyon", "--fixed-frames", "--frames", "330", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            Assert.Contains("[nitroact] Nitro turned on", log);
            var image = PngImage.Read(shot);

            // The chase camera keeps the car's blue body and its cyan edges in the middle, however long the frames took.
            Assert.True(CountPixels(image, 440, 250, 840, 600, p => p.B > 120 && p.B > p.R + 60 && p.B > p.G + 20) > 5000, "no car body in the middle");
            Assert.True(CountPixels(image, 440, 250, 840, 600, p => p.R < 80 && p.G > 200 && p.B > 200) > 200, "no body edges");

            // The overlay's four lines of white text at the top left.
            Assert.True(CountPixels(image, 20, 70, 440, 170, p => p.R > 230 && p.G > 230 && p.B > 230) > 1000, "no overlay");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void TheCanyonRaceShowsTheFieldRacingBehindTheChaseCameraUnderItsOverlayInTheRain()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-race-{Guid.NewGuid():N}.png");
        try
        {
            // Frames of at least 1/60 s: past the 3 s countdown.
            var (status, log) = RunProgram(display.Name!, "--scene", "race_canyon", "--fixed-frames", "--frames", "300", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            Assert.Contains("AllCarsCreatedGameEvent", log);
            Assert.Contains("RaceStartedGameEvent", log);
            var image = PngImage.Read(shot);

            // Blue car bodies with cyan edges ahead of the chase camera, on the grey road.
            Assert.True(CountPixels(image, 240, 300, 1040, 720, p => p.B > 120 && p.B > p.R + 60 && p.B > p.G + 20) > 5000, "no car bodies");
            Assert.True(CountPixels(image, 240, 300, 1040, 720, p => p.R < 80 && p.G > 200 && p.B > 200) > 200, "no body edges");

            // The overlay's two lines of white text at the top left.
            Assert.True(CountPixels(image, 20, 70, 440, 120, p => p.R > 230 && p.G > 230 && p.B > 230) > 500, "no overlay");

            // The canyon race's rainy mood: streaks fall at the camera over a grey sky, right of the overlay.
            var streaks = CountPixels(image, 520, 0, 1280, 180, RainStreak);
            Assert.True(streaks > 120, $"rain-streak pixels in the sky: {streaks}");
            var sky = image[1200, 4];
            Assert.True(sky.R > 60 && Math.Abs(sky.R - sky.B) < 30, $"the rain sky at the top right is #{sky.R:x2}{sky.G:x2}{sky.B:x2}");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void ThePlayersDriveShowsTheCarTheInputOverlayAndTheTwoSteeringButtons()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-input-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, "--scene", "car-test/drive", "--fixed-frames", "--frames", "120", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            var image = PngImage.Read(shot);

            // The chase camera's car, the input overlay's yellow lines, and the white labels of the two buttons low left and right.
            Assert.True(CountPixels(image, 440, 250, 840, 600, p => p.B > 120 && p.B > p.R + 60 && p.B > p.G + 20) > 5000, "no car body in the middle");
            Assert.True(CountPixels(image, 20, 210, 640, 330, p => p.R > 200 && p.G > 200 && p.B < 80) > 500, "no input overlay");
            Assert.True(CountPixels(image, 40, 570, 260, 640, p => p.R > 230 && p.G > 230 && p.B > 230) > 150, "no left button");
            Assert.True(CountPixels(image, 1060, 570, 1280, 640, p => p.R > 230 && p.G > 230 && p.B > 230) > 150, "no right button");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void TheCarTestSceneDrawsEachWheelsGroundContactAndLoadWhileItDrives()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-contacts-{Guid.NewGuid():N}.png");
        try
        {
            // At most 60 frames a second: 150 frames are at least 2.5 s of driving, the cars long on their wheels.
            var (status, log) = RunProgram(display.Name!, "--scene", "car-test", "--fixed-frames", "--frames", "150", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            var image = PngImage.Read(shot);

            // Green contact crosses and normals, blue load bars (the bodies' blue is lighter and greener).
            var green = CountPixels(image, 0, 0, image.Width, image.Height, p => p.G > 200 && p.R < 80 && p.B < 80);
            var blue = CountPixels(image, 0, 0, image.Width, image.Height, p => p.B > 200 && p.R < 60 && p.G < 60);
            Assert.True(green > 100, $"no ground contacts: {green} green pixels");
            Assert.True(blue > 40, $"no wheel loads: {blue} blue pixels");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    internal static int CountPixels(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += match(image[x, y]) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>The demo scene's clear colour and its ground's lit colour, read from the scene file itself.</summary>
    private static (Color Sky, Color Ground) ExpectedDemoColours()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")));
        var scene = host.Scenes.LoadScene("demo");
        var camera = host.Scenes.Rendering.Cameras[0];
        var light = host.Scenes.Rendering.Lights[0];
        var ground = scene.Find("Ground")!.GetComponent<MeshRenderer>()!;
        return (camera.ClearColor, light.Shade(ground.Color, System.Numerics.Vector3.UnitY));
    }

    private static void AssertColour(Color expected, (byte R, byte G, byte B, byte A) actual, string where)
    {
        var (r, g, b, _) = expected.ToBytes();
        var close = Math.Abs(r - actual.R) <= 4 && Math.Abs(g - actual.G) <= 4 && Math.Abs(b - actual.B) <= 4;
        Assert.True(close, $"{where}: expected {expected}, found #{actual.R:x2}{actual.G:x2}{actual.B:x2}");
    }

    /// <summary>A content address whose port the program's server picks free.</summary>
    internal const string FreeContentUrl = "http://127.0.0.1:0/";

    internal static (int Status, string Log) RunProgram(string display, params string[] args) => RunProgram(display, null, args);

    internal static (int Status, string Log) RunProgram(string display, (string Name, string Value)? variable, params string[] args)
    {
        // Each run stores its preferences (the graphics preset among them) in a folder of its own, unless told which.
        if (variable?.Name == DataFolders.PersistentOverrideVariable)
        {
            return RunProgramIn(display, variable.Value.Value, null, args);
        }

        var data = Path.Combine(Path.GetTempPath(), $"veltrand-run-{Guid.NewGuid():N}");
        try
        {
            return RunProgramIn(display, data, variable, args);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    internal static (int Status, string Log) RunProgramIn(string display, string data, (string Name, string Value)? variable, params string[] args)
    {
        // A run that hangs (seen once in CI, never reproduced: the window never closed) gets one more try; a run
        // that ends, however it ends, is never repeated. Both logs are kept when the second try hangs too.
        var first = RunOnce(display, data, variable, args);
        if (first.Status != TimedOut)
        {
            return first;
        }

        var second = RunOnce(display, data, variable, args);
        return second.Status != TimedOut ? second : (second.Status, $"{second.Log}\n--- the first try, which hung too:\n{first.Log}");
    }

    private const int TimedOut = -1;

    private static (int Status, string Log) RunOnce(string display, string data, (string Name, string Value)? variable, string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Veltrand.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (!args.Contains("--scene"))
        {
            // The game's own content server, on a port of its own: runs side by side never share one.
            start.ArgumentList.Add("--content-url");
            start.ArgumentList.Add(FreeContentUrl);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment[DataFolders.PersistentOverrideVariable] = data;
        if (variable is { } v)
        {
            start.Environment[v.Name] = v.Value;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // What it printed before it hung says where it stopped.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            var tail = Tail(output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult(), 60);
            return (TimedOut, $"timed out after 2 minutes; its last lines:\n{tail}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }

    private static string Tail(string log, int lines)
    {
        var all = log.Split('\n');
        return string.Join('\n', all.Skip(Math.Max(0, all.Length - lines)));
    }
}
