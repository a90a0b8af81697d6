using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Tests;

/// <summary>
/// The upgrade screen of the starter Kestrel in a 1280 × 720 window (canvas scale 1280 / 2400): the mouse presses
/// its engine button and the engine's unit popup comes up over it.
/// </summary>
public partial class WindowTests
{
    [SkippableFact]
    public void TheEngineButtonOpensTheEnginesUnitPopupWithItsPartSlots()
    {
        // The engine button is the first of five 420-unit buttons, 40 apart, centred 230 units above the bottom.
        var (image, log) = RunScript(
            "ui-upgrade",
            ["--fixed-frames"],
            ["wait Showcase/Interface/UpgradeScreen", "5 mouse 149 597 up", "8 mouse 149 597 down", "11 mouse 149 597 up", "40 end"]);

        Assert.Contains("[ui] Show CarUnitPopup", log);
        // The popup's panel, and the unit's name in yellow letters in its title.
        AssertColour(Color.FromBytes(0x1f, 0x2a, 0x38), image[816, 453], "the unit popup's panel");
        Assert.True(CountPixels(image, 187, 75, 1093, 133, p => p.R > 200 && p.G > 150 && p.B < 80) > 300, "no title on the unit popup");
        // Three part slots on the big background; the held pistons can be installed, the camshaft cannot.
        AssertColour(Color.FromBytes(0x2c, 0x3e, 0x50), image[517, 269], "the big background of three parts");
        AssertColour(Color.FromBytes(0x2e, 0xcc, 0x71), image[714, 230], "the first part's up arrow");
        Assert.True(CountPixels(image, 945, 220, 985, 260, p => p.G > 180 && p.R < 100) < 20, "the third part shows an up arrow");
        // The skill lines write their values in light letters.
        Assert.True(CountPixels(image, 200, 430, 450, 590, p => p.R > 200 && p.G > 200 && p.B > 200) > 100, "no skill values");
    }
}
