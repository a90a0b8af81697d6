/*
 * Pins down ProgramOptions.Parse, which returns the options for a command line it accepts, and
 * null with a one-sentence reason in the out parameter for one it refuses. The tests call only the
 * parser, so no window is opened and no file is written.
 */
namespace Veltrand.Desktop.Tests;

public class ProgramOptionsTests
{
    [Fact]
    public void NoOptionsOpenTheGameInAWindowUntilClosed()
    {
        var options = ProgramOptions.Parse([], out _)!;

        // Comparing with a new instance checks the defaults of all compared options together, and
        // relies on equality by value.
        Assert.Equal(new ProgramOptions(), options);
        Assert.Null(options.Scene);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Only options that may stand together are in this line. The rest are parsed on their own
        // below: --headless excludes --screenshot and --frame-log, --dev and --bake-reflections
        // exclude --scene, and --manual-drive needs --autoplay.
        var options = ProgramOptions.Parse(["--frames", "30", "--screenshot", "out/shot.png", "--screenshot-folder", "out/widgets", "--scene", "tracks/oval", "--virtual-tilt", "--audio-capture", "out/mix.wav", "--fixed-frames", "--frame-log", "out/frames.log", "--quality", "4", "--no-hud"], out _)!;

        Assert.Equal(30, options.Frames);
        Assert.True(options.NoHud);
        Assert.True(options.VirtualTilt);
        Assert.Equal("out/shot.png", options.Screenshot);
        Assert.Equal("out/widgets", options.ScreenshotFolder);
        Assert.Equal("tracks/oval", options.Scene);
        Assert.Equal("out/mix.wav", options.AudioCapture);
        Assert.True(options.FixedFrames);
        Assert.Equal("out/frames.log", options.FrameLog);
        Assert.Equal(4, options.Quality);
        Assert.False(options.Headless);
        Assert.True(ProgramOptions.Parse(["--headless", "--frames", "1"], out _)!.Headless);
        Assert.True(ProgramOptions.Parse(["--dev"], out _)!.Developer);
        Assert.True(ProgramOptions.Parse(["--autoplay", "1", "--manual-drive"], out _)!.ManualDrive);
        Assert.Equal("track_canyon,track_harbour", ProgramOptions.Parse(["--bake-reflections", "track_canyon,track_harbour"], out _)!.BakeReflections);
    }

    /// <summary>
    /// The expected reason comes first because the params array takes up the rest of the row. A
    /// following option such as --headless is not taken as the value of --frames, while '-3' is,
    /// and is then refused for its range. '1e3' fails although it means 1000, as only a plain whole
    /// number is read. The last two rows have --bake-reflections after and before the option it
    /// clashes with, and both give the same reason.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unknown option 'demo'", "demo")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number of 1 or more, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of 1 or more, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a whole number of 1 or more, not '1e3'", "--frames", "1e3")]
    [InlineData("--frames is given twice", "--frames", "1", "--frames", "2")]
    [InlineData("'../etc/x' is not a scene name (letters, digits, '_' and '-', parts joined by '/')", "--scene", "../etc/x")]
    [InlineData("--screenshot writes a PNG: 'shot.jpg' must end in .png", "--screenshot", "shot.jpg")]
    [InlineData("--audio-capture writes a WAV file: 'mix.mp3' must end in .wav", "--audio-capture", "mix.mp3")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--frame-log measures window frames; it cannot be used with --headless", "--headless", "--frame-log", "f.log")]
    [InlineData("--frame-log needs a value", "--frame-log")]
    [InlineData("--dev opens the panel over the game; it cannot be used with --scene", "--dev", "--scene", "demo")]
    [InlineData("--quality needs a preset number from 0, not '-1'", "--quality", "-1")]
    [InlineData("--quality needs a preset number from 0, not 'high'", "--quality", "high")]
    [InlineData("--content-url needs an http or https address, not 'ftp://127.0.0.1/'", "--content-url", "ftp://127.0.0.1/")]
    [InlineData("--content-url needs an http or https address, not 'remote/'", "--content-url", "remote/")]
    [InlineData("--manual-drive goes with --autoplay", "--manual-drive")]
    [InlineData("--bake-reflections needs a value", "--bake-reflections")]
    [InlineData("--bake-reflections renders in a window on its own; it cannot be used with --headless, --scene or --autoplay", "--headless", "--bake-reflections", "all")]
    [InlineData("--bake-reflections renders in a window on its own; it cannot be used with --headless, --scene or --autoplay", "--bake-reflections", "all", "--scene", "demo")]
    public void BadCommandLinesAreRefusedWithAReason(string expected, params string[] args)
    {
        Assert.Null(ProgramOptions.Parse(args, out var error));
        // The whole text is compared, so rewording a message in the parser means changing its rows
        // here too.
        Assert.Equal(expected, error);
    }
}
