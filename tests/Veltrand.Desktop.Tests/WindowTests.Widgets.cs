using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Tests;

/// <summary>
/// The widgets scene in a 1280 × 720 window (canvas scale 1280 / 2400): text typed into the name field, a choice
/// from the dropdown's list, the game's own picture and the tutorial dimming's hole drawn by its shader.
/// </summary>
public partial class WindowTests
{
    [SkippableFact]
    public void TypedTextAChosenOptionAPictureAndAShaderHoleShowInTheWindow()
    {
        var (image, log) = RunScript(
            "ui-widgets",
            "wait Widgets/Name",
            "5 mouse 373 200 up",
            "8 mouse 373 200 down",
            "11 mouse 373 200 up",
            "15 type Rally",
            "20 key Enter down",
            "23 key Enter up",
            "30 mouse 373 307 up",
            "33 mouse 373 307 down",
            "36 mouse 373 307 up",
            "45 mouse 373 424 down",
            "48 mouse 373 424 up",
            "60 end");

        Assert.Contains("[ui] Widgets: name 'Rally'", log);
        Assert.Contains("[ui] Widgets: language 1 'Русский'", log);
        Assert.True(CountPixels(image, 195, 180, 550, 220, p => p.R < 90 && p.G < 90 && p.B < 90) > 150, "no dark text in the name field");
        Assert.True(CountPixels(image, 195, 287, 550, 327, p => p.R > 200 && p.G > 200 && p.B > 200) > 150, "no caption in the dropdown");

        // The checker board the game drew, both colours.
        Assert.True(CountPixels(image, 805, 125, 1008, 328, p => p.R > 220 && p.G > 170 && p.B < 60) > 4000, "no yellow squares in the picture");
        Assert.True(CountPixels(image, 805, 125, 1008, 328, p => p.R is > 120 and < 160 && p.G < 90 && p.B > 150) > 4000, "no purple squares in the picture");

        // The dimming covers its rectangle but the hole over the green button.
        AssertColour(Color.FromBytes(0x27, 0xae, 0x60), image[373, 493], "the button seen through the hole");
        Assert.True(image[150, 400].R < 20 && image[150, 400].B < 25, $"the dimmed area is not dark: {image[150, 400]}");
        AssertColour(Color.FromBytes(0x1e, 0x2a, 0x38), image[700, 650], "the background beside the dimming");
    }

    [SkippableFact]
    public void AnOpenDropdownListDrawsOverTheDimmingWithTheItemUnderThePointerLit()
    {
        var (image, _) = RunScript(
            "ui-widgets",
            "wait Widgets/Language",
            "5 mouse 373 307 up",
            "8 mouse 373 307 down",
            "11 mouse 373 307 up",
            "20 mouse 373 483 up",
            "40 end");

        // Three rows of 110 canvas units below the dropdown; the third (under the pointer) is lit, the first (the chosen one) selected.
        var list = image[530, 424];
        Assert.True(list.R is > 20 and < 50 && list.B is > 30 and < 60, $"the list's background is not over the dimming: {list}");
        Assert.True(image[530, 483].R > list.R + 20, $"the row under the pointer is not lit: {image[530, 483]} against {list}");
        Assert.True(image[530, 365].R > list.R + 20, $"the chosen row is not selected: {image[530, 365]} against {list}");
        Assert.True(CountPixels(image, 195, 340, 550, 500, p => p.R > 200 && p.G > 200 && p.B > 200) > 300, "no option texts in the list");
    }
}
