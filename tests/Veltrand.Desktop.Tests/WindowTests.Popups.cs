using System.Globalization;
using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Tests;

/// <summary>The popups showcase driven through the real window by scripted mouse, keys and pad.</summary>
public partial class WindowTests
{
    private const string Menu = "wait Showcase/Interface/PopupsMenu";

    [SkippableFact]
    public void TheMouseOpensAPopupAndThePadNavigatesAndPressesItsShopButton()
    {
        var (x, y) = MenuButton(2);
        var image = RunPopupsScript(
            Menu,
            $"5 mouse {x} {y} up",
            $"8 mouse {x} {y} down",
            $"11 mouse {x} {y} up",
            "20 pad DpadDown down",
            "23 pad DpadDown up",
            "26 pad DpadDown down",
            "29 pad DpadDown up",
            "32 pad South down",
            "35 pad South up",
            "60 end");

        // Not enough soft currency leads to the bank on its Money tab.
        AssertColour(Color.FromBytes(0x27, 0xae, 0x60), image[700, 110], "the bank's Money tab");
        AssertColour(Color.FromBytes(0x1b, 0x28, 0x36), image[640, 560], "the bank's background");
    }

    [SkippableFact]
    public void KeysOpenAndNavigateAndThePadsBackClosesTheTopPopup()
    {
        var image = RunPopupsScript(
            Menu,
            "5 key Down down",
            "8 key Down up",
            "11 key Enter down",
            "14 key Enter up",
            "25 pad East down",
            "28 pad East up",
            "35 key Down down",
            "38 key Down up",
            "41 key Enter down",
            "44 key Enter up",
            "70 end");

        // The warning box is gone, the congratulations popup (the second button) is up with its reward tiles.
        AssertColour(Color.FromBytes(0x1f, 0x3a, 0x2e), image[300, 500], "the congratulations panel");
        Assert.True(CountPixels(image, 230, 270, 1050, 450, p => p.R > 200 && p.G > 180 && p.B < 80) > 200, "no golden coin on the tiles");
    }

    [SkippableFact]
    public void ReadingTheLastCongratulationLeavesTheMenuAloneOnScreen()
    {
        var image = RunPopupsScript(
            Menu,
            "5 key Down down",
            "8 key Down up",
            "11 key Down down",
            "14 key Down up",
            "17 key Enter down",
            "20 key Enter up",
            "40 key Down down",
            "43 key Down up",
            "46 key Enter down",
            "49 key Enter up",
            "80 end");

        // Neither the placeholder lobby nor the panels it brought along stay over the showcase.
        Assert.True(CountPixels(image, 360, 0, 1280, 720, p => Math.Abs(p.R - 0x1e) + Math.Abs(p.G - 0x2a) + Math.Abs(p.B - 0x38) > 12) < 20, "something covers the showcase's background");
        // The keys player's selection is back on the button that opened the popup: its selected tint.
        AssertColour(Color.FromBytes(0x23, 0xa5, 0x60), image[60, 199], "the menu's congratulations button, selected");
    }

    [SkippableFact]
    public void EscapeClosesThePopupTheMouseOpened()
    {
        var (x, y) = MenuButton(3);
        var image = RunPopupsScript(
            Menu,
            $"5 mouse {x} {y} up",
            $"8 mouse {x} {y} down",
            $"11 mouse {x} {y} up",
            "25 key Escape down",
            "28 key Escape up",
            "50 end");

        AssertColour(Color.FromBytes(0x1e, 0x2a, 0x38), image[900, 360], "the showcase's background, no consent popup over it");
    }

    /// <summary>
    /// The centre of the menu's button <paramref name="index"/> in a 1280 × 720 window, in window pixels: the canvas is
    /// 2400 units wide; the menu is 560 units wide, 60 from the left, 40 from the top and bottom, with its eight
    /// buttons of 100 units, 20 apart, centred in it.
    /// </summary>
    private static (string X, string Y) MenuButton(int index)
    {
        const float Scale = 1280f / 2400f;
        var canvasHeight = 720f / Scale;
        var top = 40f + ((canvasHeight - 80f - 940f) / 2f);
        var x = (60f + 280f) * Scale;
        var y = (top + (index * 120f) + 50f) * Scale;
        return (x.ToString("0", CultureInfo.InvariantCulture), y.ToString("0", CultureInfo.InvariantCulture));
    }

    private static PngImage RunPopupsScript(params string[] script) => RunScript("ui-popups", script).Image;

    /// <summary>Runs <paramref name="scene"/> in a 1280 × 720 window under the input script; the last frame's picture and the log.</summary>
    private static (PngImage Image, string Log) RunScript(string scene, params string[] script) => RunScript(scene, [], script);

    /// <summary>As <see cref="RunScript(string, string[])"/>, with more of the program's options.</summary>
    private static (PngImage Image, string Log) RunScript(string scene, string[] options, string[] script)
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var input = Path.Combine(Path.GetTempPath(), $"veltrand-input-{Guid.NewGuid():N}.txt");
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-{scene}-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllLines(input, script);
            var (status, log) = RunProgram(display.Name!, ["--scene", scene, "--window", "1280x720", .. options, "--frames", "20000", "--input", input, "--screenshot", shot]);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            return (PngImage.Read(shot), log);
        }
        finally
        {
            File.Delete(input);
            File.Delete(shot);
        }
    }
}
