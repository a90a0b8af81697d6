namespace Veltrand.Desktop.Tests;

public partial class WindowTests
{
    [SkippableFact]
    public void Where_no_realtime_reflection_runs_the_cars_paint_shows_the_baked_atlas_sky()
    {
        using var display = WeatherDisplay();

        // Preset 0 runs no realtime reflection; the second scene is the same race with its atlas switched off.
        var baked = WeatherShot(display, "race-weather/day", quality: 0);
        var plain = WeatherShot(display, "race-weather/day-unreflected", quality: 0);

        // The red car's dark roof and flanks pick up the atlas's blue day sky; nothing around the car turns less blue.
        var bluer = 0;
        var lessBlue = 0;
        for (var y = 200; y < 600; y++)
        {
            for (var x = 400; x < 820; x++)
            {
                var (b, p) = (baked[x, y], plain[x, y]);
                bluer += b.B > p.B + 15 ? 1 : 0;
                lessBlue += p.B > b.B + 15 ? 1 : 0;
            }
        }

        Assert.True(bluer > 5000 && lessBlue < 100, $"pixels of the car bluer with the atlas: {bluer}, less blue: {lessBlue}");

        // The paint keeps its own colour: the reflection tints it, it does not replace it.
        var roof = baked[560, 340];
        Assert.True(roof.B > plain[560, 340].B + 10 && roof.B < 120, $"the roof at (560, 340) is {roof} with the atlas, {plain[560, 340]} without");
    }
}
