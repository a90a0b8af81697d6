/*
 * Starts the program twice on one data folder and checks that a graphics choice made in the first
 * run is kept by the second. The evidence comes from two places: log lines, which tell whether a
 * measurement took place, and the preferences file, which holds the result. The order matters,
 * since the second run has a stored choice to find only because the first has written it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Veltrand.Engine.Application;

namespace Veltrand.Desktop.Tests;

/// <summary>The one-time graphics choice of "--scene quality-auto", in two runs of the program over one installation.</summary>
public partial class QualityAutoSceneTests
{
    [Fact]
    public void The_first_run_chooses_from_the_median_at_the_start_press_and_the_next_run_chooses_nothing()
    {
        // The random name gives the first run a folder without preferences, so its choice is still
        // pending.
        var data = Path.Combine(Path.GetTempPath(), $"veltrand-quality-{Guid.NewGuid():N}");
        try
        {
            // Headless frames last exactly 1/60 s: a median of 60, below the shipped minimum for the medium start (80).
            var first = WindowTests.RunProgram(string.Empty, (DataFolders.PersistentOverrideVariable, data), "--headless", "--scene", "quality-auto", "--frames", "200");
            Assert.True(first.Status == 0, first.Log);
            Assert.Contains("[quality] lobby: the graphics choice is pending, measuring at up to 120 fps", first.Log);
            var median = MedianLine().Match(first.Log);
            Assert.True(median.Success, first.Log);
            // Compared to two decimal places, so a printed 60.00 passes and 59.90 does not.
            Assert.Equal(60.0, double.Parse(median.Groups[1].Value, CultureInfo.InvariantCulture), 2);
            Assert.Contains("Quality level set to 0", first.Log);
            // Preset 0 is the chosen level and pending 0 says that no further measurement is due.
            Assert.Equal((0, 0), StoredChoice(data));

            var second = WindowTests.RunProgram(string.Empty, (DataFolders.PersistentOverrideVariable, data), "--headless", "--scene", "quality-auto", "--frames", "200");
            Assert.True(second.Status == 0, second.Log);
            Assert.Contains("[quality] lobby: the graphics choice was made before, capped at 30 fps", second.Log);
            // The median line carries this name, so its absence shows that nothing was measured
            // again.
            Assert.DoesNotContain("AdjustQualityBasedOnFps", second.Log);
            Assert.Equal((0, 0), StoredChoice(data));
        }
        finally
        {
            // A run that fails early may leave no folder, and deleting a missing one would throw
            // and hide the real failure.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    // The stored preset and the pending switch of the installation's preferences.
    private static (int Preset, int Pending) StoredChoice(string data)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "device-preferences.json")));
        var ints = document.RootElement.GetProperty("ints");
        return (ints.GetProperty("QualityPresetIndex").GetInt32(), ints.GetProperty("isAdjustmentEnabled").GetInt32());
    }

    [GeneratedRegex(@"AdjustQualityBasedOnFps: medianFps = ([0-9.]+)")]
    private static partial Regex MedianLine();
}
