using NAudio.Dsp;
using NAudio.Wave;

namespace Veltrand.Desktop.Tests;

/// <summary>
/// "--scene race-effects": the scripted car's smoke, marks and sparks in a real window, and its sound through the
/// headless capture: the engine rises with the throttle, the wall hit is a transient, the pause fades to silence,
/// and the same run gives the same bytes.
/// </summary>
public class RaceEffectsSceneTests
{
    private const int Rate = 48000;

    [Fact]
    public void TheCaptureHearsTheEngineRiseTheCrashAndThePauseAndIsTheSameTwice()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"veltrand-mix-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var first = Capture(Path.Combine(folder, "a.wav"));
            var second = Capture(Path.Combine(folder, "b.wav"));
            Assert.True(first.SequenceEqual(second), $"two runs of the scene wrote different sound: {first.Length} and {second.Length} bytes, first difference at {first.Zip(second).TakeWhile(p => p.First == p.Second).Count()}");

            var mono = Mono(Path.Combine(folder, "a.wav"));

            // Idle for the first second, full throttle with the gear factor at 1 from 1.5 s until the drift at 2.5 s.
            var idle = Fundamental(mono, 0.25);
            var full = Fundamental(mono, 1.75);
            Assert.True(full > idle * 2, $"the engine's fundamental is {idle:0.0} Hz at idle and {full:0.0} Hz at full throttle");

            // The wall at 4 s: the loudest jump of the run's level, there.
            var (at, jump) = BiggestJump(mono, 3.0, 4.8);
            Assert.True(at is > 3.95 and < 4.2, $"the biggest jump of the level is at {at:0.00} s ({jump:0.00} times), not at the wall");
            Assert.True(jump > 1.3, $"the hit raises the level only {jump:0.00} times");

            // The pause at 5 s fades the race sound over a second; then the bus is muted.
            Assert.True(Peak(mono, 5.2, 5.4) > 0.01, "the race sound went before the pause's fade");
            Assert.Equal(0f, Peak(mono, 6.3, 7.0));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void TheWindowShowsSmokeAtTheLaunchMarksAfterTheDriftAndSparksAtTheWall()
    {
        using var display = TestDisplay.Acquire();
        WindowTests.RequireDisplay(display);

        var idle = Shot(display.Name!, 40);
        var launch = Shot(display.Name!, 110);
        var drift = Shot(display.Name!, 236);
        var hit = Shot(display.Name!, 250);

        // Smoke: light grey under and behind the car; marks: dark and neutral on the road; sparks: pale yellow to orange.
        static bool Smoke((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 195 && Math.Abs(p.R - p.B) < 25;
        static bool Mark((byte R, byte G, byte B, byte A) p) => p.R < 70 && p.G < 70 && p.B < 70 && p.R + 2 >= p.B;
        static bool Spark((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 150 && p.B < 190 && p.R - p.B > 50;

        var smokeIdle = WindowTests.CountPixels(idle, 0, 470, 1280, 720, Smoke);
        var smokeLaunch = WindowTests.CountPixels(launch, 0, 470, 1280, 720, Smoke);
        Assert.True(smokeLaunch > 2000 && smokeLaunch > smokeIdle * 5, $"smoke pixels at the rear wheels: {smokeIdle} idle, {smokeLaunch} at the launch");

        var marksLaunch = WindowTests.CountPixels(launch, 0, 480, 1280, 720, Mark);
        var marksDrift = WindowTests.CountPixels(drift, 0, 480, 1280, 720, Mark);
        Assert.True(marksDrift > 3000 && marksDrift > marksLaunch * 3, $"skid-mark pixels: {marksLaunch} at the launch, {marksDrift} after the drift");

        var sparksDrift = WindowTests.CountPixels(drift, 0, 0, 1280, 720, Spark);
        var sparksHit = WindowTests.CountPixels(hit, 0, 0, 1280, 720, Spark);
        Assert.True(sparksHit > 25 && sparksHit > sparksDrift * 4, $"spark pixels: {sparksDrift} before the wall, {sparksHit} at it");
    }

    // A process of its own each time: a second run in this process would find the design data already loaded and
    // start its script a few frames sooner.
    private static byte[] Capture(string path)
    {
        var (status, log) = WindowTests.RunProgram(string.Empty, "--headless", "--scene", "race-effects", "--frames", "440", "--audio-capture", path);
        Assert.True(status == 0, $"the scene failed with {status}:\n{log}");
        return File.ReadAllBytes(path);
    }

    private static PngImage Shot(string display, int frames)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-effects-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = WindowTests.RunProgram(display, "--scene", "race-effects", "--fixed-frames", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            return PngImage.Read(shot);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static float[] Mono(string path)
    {
        using var reader = new WaveFileReader(path);
        Assert.Equal((Rate, 2), (reader.WaveFormat.SampleRate, reader.WaveFormat.Channels));
        var samples = reader.ToSampleProvider();
        var all = new List<float>();
        var block = new float[4096];
        int read;
        while ((read = samples.Read(block)) > 0)
        {
            for (var i = 0; i + 1 < read; i += 2)
            {
                all.Add((block[i] + block[i + 1]) * 0.5f);
            }
        }

        return [.. all];
    }

    // The strongest pitch over 15..400 Hz by the harmonic product of three harmonics, over a third of a second.
    private static double Fundamental(float[] mono, double seconds)
    {
        const int m = 14;
        const int n = 1 << m;
        var start = (int)(seconds * Rate);
        var data = new Complex[n];
        for (var i = 0; i < n; i++)
        {
            data[i].X = (float)(mono[start + i] * FastFourierTransform.HannWindow(i, n));
        }

        FastFourierTransform.FFT(true, m, data);
        var magnitude = data.Take(n / 2).Select(c => Math.Sqrt((c.X * c.X) + (c.Y * c.Y))).ToArray();
        var best = 0.0;
        var bestBin = 0;
        for (var bin = (int)(15.0 * n / Rate); bin <= (int)(400.0 * n / Rate); bin++)
        {
            var product = magnitude[bin] * magnitude[2 * bin] * magnitude[3 * bin];
            if (product > best)
            {
                best = product;
                bestBin = bin;
            }
        }

        return bestBin * (double)Rate / n;
    }

    // The 10 ms window whose peak stands highest over the mean peak of the 300 ms before it.
    private static (double At, double Jump) BiggestJump(float[] mono, double from, double to)
    {
        const int window = Rate / 100;
        var peaks = new List<float>();
        for (var s = (int)(from * Rate); s + window <= (int)(to * Rate); s += window)
        {
            peaks.Add(mono.AsSpan(s, window).ToArray().Max(MathF.Abs));
        }

        var (at, jump) = (0.0, 0.0);
        for (var i = 30; i < peaks.Count; i++)
        {
            var before = peaks.Skip(i - 30).Take(30).Average();
            var ratio = before > 0 ? peaks[i] / before : 0;
            if (ratio > jump)
            {
                (at, jump) = (from + (i * 0.01), ratio);
            }
        }

        return (at, jump);
    }

    private static float Peak(float[] mono, double from, double to) => mono.AsSpan((int)(from * Rate), (int)((to - from) * Rate)).ToArray().Max(MathF.Abs);
}
