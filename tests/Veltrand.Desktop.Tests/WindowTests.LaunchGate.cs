/*
 * Runs the real program with its system level set to 28 through Utils.SdkLevelVariable and checks
 * the outcome three ways: the log, the analytics file in the data folder and the screenshot. The
 * log must also lack "GameState Enter", so the notice has to appear without any game state being
 * entered.
 */
using Veltrand.Core;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Tests;

public partial class WindowTests
{
    [SkippableFact]
    public void AnAndroid9SystemGetsTheUnsupportedVersionNoticeInTheWindowAndItsVersionReported()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-notice-{Guid.NewGuid():N}.png");
        // A data folder of the run's own, so the report read is this run's.
        var data = Path.Combine(Path.GetTempPath(), $"veltrand-notice-data-{Guid.NewGuid():N}");
        var analytics = Path.Combine(data, JsonLinesAnalyticsSink.FileName);
        var before = 0;
        try
        {
            var (status, log) = RunProgramIn(display.Name!, data, (Utils.SdkLevelVariable, "28"), "--fixed-frames", "--frames", "60", "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            Assert.Contains("[boot] system level 28 is below 29: the unsupported-version notice", log);
            Assert.DoesNotContain("GameState Enter", log);
            // The sink writes one event per line, so the lines can be filtered as text.
            // Assert.Single then fails on a missing report as well as on a repeated one.
            var reported = File.ReadAllLines(analytics).Skip(before).Where(l => l.Contains("\"name\":\"android.window.show\"", StringComparison.Ordinal)).ToList();
            Assert.Contains("\"map\":{\"android.version\":\"Android 9.0\"}", Assert.Single(reported));

            // The panel above its text and the quit button beside its label, at 1280x720 (2400 canvas units wide).
            var image = PngImage.Read(shot);
            // One canvas unit is 1280 / 2400 = 0.533 pixels here, so x 640 is canvas 1200, the
            // middle of the window.
            AssertColour(Color.FromBytes(0x24, 0x34, 0x4a), image[640, 173], "the notice's panel");
            AssertColour(Color.FromBytes(0xe6, 0x7e, 0x22), image[735, 496], "the quit button");
        }
        finally
        {
            File.Delete(shot);
            // Directory.Delete throws on a missing folder, which would hide the real failure of a
            // run that ended before creating it; File.Delete accepts a missing file.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
