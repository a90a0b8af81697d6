/*
 * Runs the settings scene once per language and compares the text pixels found in each label's
 * rectangle. A label passes when both pictures hold enough text there and, except for the player's
 * name, the two sets of pixels differ. This shows that a text is present and changes with the
 * language, not that its wording is right.
 */
using System.Globalization;

namespace Veltrand.Desktop.Tests;

/// <summary>The settings scenes in English and Russian through the real window.</summary>
public partial class WindowTests
{
    /// <summary>Labels of the settings popup: centre and size in canvas units from the window's centre.</summary>
    private static readonly (string Name, int X, int Y, int Width, int Height)[] SettingsLabels =
    [
        ("title", 0, 385, 600, 110),
        ("name", -400, 200, 380, 100),
        ("language caption", -700, 20, 420, 80),
        ("language", -310, 20, 500, 90),
        ("music caption", -700, -110, 420, 80),
        ("music switch", -330, -110, 180, 80),
        ("sound caption", -700, -240, 420, 80),
        ("steering caption", 230, 240, 420, 80),
        ("touch", 190, 140, 190, 100),
        ("wheel", 730, 140, 190, 100),
        ("graphics caption", 230, 20, 420, 80),
        ("medium", 430, -80, 240, 60),
        ("rate", 220, -240, 380, 90),
        ("restore", 640, -240, 380, 90),
        ("privacy", -620, -390, 540, 60),
        ("terms", 620, -390, 540, 60),
    ];

    [SkippableFact]
    public void TheSettingsSceneShowsEveryLabelInEnglishAndInRussian()
    {
        var english = RunSettingsScene("settings");
        var russian = RunSettingsScene("settings-ru");

        foreach (var (name, x, y, width, height) in SettingsLabels)
        {
            var inEnglish = TextPixels(english, x, y, width, height);
            var inRussian = TextPixels(russian, x, y, width, height);
            // The comparison below would also accept a label that is empty in just one language,
            // so each picture must show text by itself.
            Assert.True(inEnglish.Count > 40, $"only {inEnglish.Count} text pixels in the English {name}");
            Assert.True(inRussian.Count > 40, $"only {inRussian.Count} text pixels in the Russian {name}");
            // The name is exempt because it need not change with the language. For the others a
            // single differing pixel is enough.
            if (name != "name")
            {
                Assert.False(inEnglish.SetEquals(inRussian), $"the {name} reads the same in both languages");
            }
        }
    }

    // Frame by frame the same: the picture is taken 30 frames after the popup first stands.
    private static PngImage RunSettingsScene(string scene)
    {
        // Taken anew for each run and released when the method returns, so the English and Russian
        // runs follow one another.
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var input = Path.Combine(Path.GetTempPath(), $"veltrand-input-{Guid.NewGuid():N}.txt");
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-{scene}-{Guid.NewGuid():N}.png");
        try
        {
            // The script waits for the popup to exist and ends the run 30 frames later; the 3000
            // frames passed below are only a ceiling, 50 seconds at 60 frames a second.
            File.WriteAllLines(input, ["wait Showcase/Interface/SettingsPopup", "30 end"]);
            var (status, log) = RunProgram(display.Name!, "--scene", scene, "--fixed-frames", "--frames", 3000.ToString(CultureInfo.InvariantCulture), "--input", input, "--screenshot", shot);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            return PngImage.Read(shot);
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that failed before taking its picture
            // still reports its own error.
            File.Delete(input);
            File.Delete(shot);
        }
    }
}
