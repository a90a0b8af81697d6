using System.Globalization;

namespace Veltrand.Desktop.Tests;

public partial class WindowTests
{
    // Fixed steps and inline loads make frame 300 the same moment of the scripted race in every run.
    private const int WeatherFrames = 300;

    [SkippableFact]
    public void The_richest_preset_shows_the_car_shadow_at_full_resolution_and_the_cheapest_neither()
    {
        using var display = WeatherDisplay();
        var cheapest = WeatherShot(display, "race-weather/day", quality: 0);
        var richest = WeatherShot(display, "race-weather/day", quality: 4);

        // The day sun throws the car's shadow onto the road to its right, between the car and the verge.
        var darker = 0;
        var lighter = 0;
        for (var y = 360; y < 520; y++)
        {
            for (var x = 640; x < 780; x++)
            {
                var (p, q) = (cheapest[x, y], richest[x, y]);
                darker += q.R + 40 < p.R && q.G + 40 < p.G && q.B + 40 < p.B ? 1 : 0;
                lighter += p.R + 40 < q.R && p.G + 40 < q.G && p.B + 40 < q.B ? 1 : 0;
            }
        }

        Assert.True(darker > 1500 && darker > lighter * 10, $"shadow pixels beside the car: {darker} darker at preset 4, {lighter} darker at preset 0");

        // Half the render scale: every second column repeats its left neighbour; at full scale edges fall anywhere.
        var (inside0, across0) = BlockEdges(cheapest);
        var (inside4, across4) = BlockEdges(richest);
        Assert.True(across0 > 2000 && inside0 * 50 < across0, $"preset 0: {inside0} edges inside 2-pixel blocks, {across0} between them");
        Assert.True(inside4 * 3 > across4, $"preset 4: {inside4} edges inside 2-pixel blocks, {across4} between them");
    }

    [SkippableFact]
    public void The_rain_race_shows_rain_streaks_against_its_grey_sky_and_the_car_mirrored_in_the_road_and_the_night_race_no_rain()
    {
        using var display = WeatherDisplay();
        var rain = WeatherShot(display, "race-weather", quality: 2);
        var night = WeatherShot(display, "race-weather/night", quality: 2);

        // Pale blue-white streaks over the sky, right of the overlay's text.
        var streaks = CountPixels(rain, 520, 0, 1280, 180, RainStreak) + CountPixels(rain, 0, 130, 520, 180, RainStreak);
        var none = CountPixels(night, 520, 0, 1280, 180, RainStreak) + CountPixels(night, 0, 130, 520, 180, RainStreak);
        Assert.True(streaks > 120 && none < 20, $"rain-streak pixels in the sky: {streaks} in the rain, {none} at night");

        // The wet road mirrors the red car: its reflection lies on the road just below it.
        var mirrored = CountPixels(rain, 430, 500, 650, 580, p => p.R > p.G + 25 && p.R > p.B + 15);
        Assert.True(mirrored > 2000, $"red pixels of the car's reflection under it: {mirrored}");

        // The rain sky is grey: its top row is neither blue nor dark.
        var sky = rain[1200, 4];
        Assert.True(sky.R > 60 && Math.Abs(sky.R - sky.B) < 30, $"the rain sky at the top right is #{sky.R:x2}{sky.G:x2}{sky.B:x2}");
    }

    [SkippableFact]
    public void The_day_race_shows_the_terrain_hills_rising_above_the_horizon_under_the_blue_sky()
    {
        using var display = WeatherDisplay();
        var day = WeatherShot(display, "race-weather/day", quality: 2);

        // Without terrain the band above the far walls is sky; with it, lit green slopes.
        static bool Hill((byte R, byte G, byte B, byte A) p) => p.G > p.R + 25 && p.G > p.B + 15;
        static bool Sky((byte R, byte G, byte B, byte A) p) => p.B > p.R + 40 && p.B > p.G;
        var hills = CountPixels(day, 520, 130, 1280, 190, Hill);
        var sky = CountPixels(day, 520, 0, 1280, 40, Sky);
        Assert.True(hills > 760 * 60 / 4, $"hill pixels above the horizon: {hills}");
        Assert.True(sky > 760 * 40 * 9 / 10, $"sky pixels at the top: {sky}");
    }

    /// <summary>A pixel of a rain streak: pale blue-white.</summary>
    private static bool RainStreak((byte R, byte G, byte B, byte A) p) => p.R > 175 && p.G > 180 && p.B > 195 && p.B - p.R < 40;

    /// <summary>A display for the test's runs; the caller disposes of it.</summary>
    private static TestDisplay WeatherDisplay()
    {
        var display = TestDisplay.Acquire();
        if (display.Name == null)
        {
            display.Dispose();
            RequireDisplay(display);
        }

        return display;
    }

    private static PngImage WeatherShot(TestDisplay display, string scene, int quality)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-weather-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, "--scene", scene, "--quality", quality.ToString(CultureInfo.InvariantCulture), "--fixed-frames", "--frames", WeatherFrames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
            Assert.True(status == 0, $"{scene} at preset {quality} exited with {status}:\n{log}");
            var image = PngImage.Read(shot);
            Assert.Equal((Width, Height), (image.Width, image.Height));
            return image;
        }
        finally
        {
            File.Delete(shot);
        }
    }

    // Colour steps between the two pixels of each pair of columns (inside) and between neighbouring pairs (across),
    // over the picture under the overlay.
    private static (int Inside, int Across) BlockEdges(PngImage image)
    {
        static bool Step((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
            Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30;
        var (inside, across) = (0, 0);
        for (var y = 200; y < Height; y++)
        {
            for (var x = 0; x + 2 < Width; x += 2)
            {
                inside += Step(image[x, y], image[x + 1, y]) ? 1 : 0;
                across += Step(image[x + 1, y], image[x + 2, y]) ? 1 : 0;
            }
        }

        return (inside, across);
    }
}
