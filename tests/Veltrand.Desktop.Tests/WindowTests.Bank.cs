using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Tests;

/// <summary>The bank scene with its money panel in a real window, in English and in Russian.</summary>
public partial class WindowTests
{
    [SkippableFact]
    public void TheBankSceneShowsItsOffersTabItsLotItsMoneyPanelAndTextsInEnglishAndRussian()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var titles = new Dictionary<string, int>();
        foreach (var locale in new[] { "en_US.UTF-8", "ru_RU.UTF-8" })
        {
            var image = RunBank(display.Name!, locale);

            // 1280 × 720: canvas units × 1280 / 2400 from the centre; the tabs 230 units below the top edge, the title left
            // of the money panel.
            AssertColour(Color.FromBytes(0x1b, 0x28, 0x36), image[640, 640], "the bank's background below the row");
            AssertColour(Color.FromBytes(0xc0, 0x39, 0x2b), image[180, 110], "the active Offers tab");
            AssertColour(Color.FromBytes(0x3b, 0x2a, 0x4a), image[72, 420], "the offer lot's panel");
            Assert.True(CountPixels(image, 160, 95, 384, 150, p => p.R > 200 && p.G > 200 && p.B > 200) > 60, $"no label on the Offers tab ({locale})");
            Assert.True(CountPixels(image, 66, 252, 276, 286, p => p.R > 200 && p.G > 150 && p.B < 90) > 40, $"no offer title on the lot ({locale})");
            Assert.True(CountPixels(image, 90, 470, 250, 496, p => p.R > 200 && p.G > 200 && p.B > 200) > 40, $"no countdown on the lot ({locale})");
            titles[locale] = CountPixels(image, 96, 15, 520, 80, p => p.R > 200 && p.G > 150 && p.B < 90);

            // The money panel over the bank's top right: three plus buttons, an amount beside each.
            foreach (var (plus, amount) in new[] { (730, 615), (944, 830), (1157, 1040) })
            {
                AssertColour(Color.FromBytes(0x27, 0xae, 0x60), image[plus - 14, 45], $"the money panel's plus button at x {plus}");
                Assert.True(CountPixels(image, amount, 30, amount + 80, 62, p => p.R > 200 && p.G > 200 && p.B > 200) > 20, $"no amount left of the plus button at x {plus} ({locale})");
            }
        }

        // "Shop" and the longer "Магазин" in the same font and size.
        Assert.True(titles["en_US.UTF-8"] > 100, $"no title: {titles["en_US.UTF-8"]} pixels");
        Assert.True(titles["ru_RU.UTF-8"] > titles["en_US.UTF-8"] * 1.3, $"the Russian title ({titles["ru_RU.UTF-8"]} pixels) is not the longer one ({titles["en_US.UTF-8"]})");
    }

    private static PngImage RunBank(string display, string locale)
    {
        var input = Path.Combine(Path.GetTempPath(), $"veltrand-input-{Guid.NewGuid():N}.txt");
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-bank-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllLines(input, ["wait Showcase/Interface/BankScreen/Row/BankOfferWidget", "20 end"]);
            var (status, log) = RunProgram(display, ("LANGUAGE", locale), "--scene", "ui-bank", "--window", "1280x720", "--fixed-frames", "--frames", "20000", "--input", input, "--screenshot", shot);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            return PngImage.Read(shot);
        }
        finally
        {
            File.Delete(input);
            File.Delete(shot);
        }
    }
}
