/*
 * Turns the command line into one immutable record of settings, or into null and a one-line
 * reason. Parse walks the arguments from left to right, lets TryValue move its index past an
 * option's value, and replaces the record with a changed copy for each option it accepts.
 * Combinations are judged after the last argument, when the order of options no longer matters.
 * Program.Main prints the reason and the usage text on null, prints the usage text when Help is
 * set, and otherwise passes the record to DesktopRunner. A new option needs a property, a case in
 * the switch and a line in Usage, which nothing but hand editing keeps in step.
 */
using System.Globalization;
using Veltrand.Engine.Scenes;

namespace Veltrand.Desktop;

/// <summary>The command line of the program. <see cref="Parse"/> refuses anything it does not know.</summary>
public sealed record ProgramOptions
{
    /// <summary>
    /// Program.Main writes this to standard error after a refused command line and to standard
    /// output for --help. The indentation of the closing quotes is cut from each line, so "Usage:"
    /// prints at the left margin and the options two spaces in; moving those quotes shifts the
    /// whole text.
    /// </summary>
    public const string Usage = """
        Usage: Veltrand [options]
          --headless         run the same loop and scenes without a window or GPU (fixed 1/60 s frames)
          --frames N         quit after N frames (N >= 1)
          --fixed-frames     each window frame advances exactly 1/60 s and loads finish in the frame they
                             start, so frame N shows the same moment on every machine
          --frame-log FILE   write each frame's work time (without the buffer swap) with the frame cap off: the first 120 frames
                             draw nothing (the bare frame), the rest the scene; ends with both medians,
                             the scene's 99th percentile and the ratio of the medians (needs a window)
          --audio-capture FILE  write the sound mix to a WAV file as it plays
          --screenshot FILE  write a PNG of the last frame before quitting (needs a window)
          --screenshot-folder DIR  where interface screenshots of widgets go (default: Screenshots in the home folder)
          --scene NAME       start the developer scene content/scenes/NAME.json instead of the game
          --autoplay N       play N quick races unattended (the lobby's play button, a scripted driver, the
                             results' lobby button), then quit once back in the lobby
          --manual-drive     with --autoplay: the player drives and ends the tutorial's steps, only the
                             buttons are pressed for them
          --dev              the developer panel over the game: the button at the left edge opens it
          --quality N        apply and store graphics preset N (0 cheapest) at start, as the settings screen would
          --no-hud           race without the race screen (to compare frame times with --frame-log)
          --virtual-tilt     a stand-in tilt sensor: hold ',' or '.' to tilt the phone left or right
          --window WxH       open the window at W by H pixels (default: 1280x720)
          --input FILE       lay timed input from FILE over the window's (keys, pad, mouse; for tests)
          --content-url URL  the remote content's root for this run instead of the game settings' (port 0: a free one)
          --bake-reflections TRACKS  render the reflection atlases of the starter tracks named (asset names joined
                             by ',', or all) under every mood into content/, then quit (needs a window)
          --help             show this text
        """;

    /// <summary>
    /// Parse refuses this together with FrameLog, Screenshot or BakeReflections, so code given a
    /// parsed record need not handle those pairs.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>Every window frame lasts exactly one fixed step and background work runs inline.</summary>
    public bool FixedFrames { get; init; }

    /// <summary>Where the frame-time log goes; null: none.</summary>
    public string? FrameLog { get; init; }

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// The PNG path as typed, its extension already checked by Parse; null when no picture was
    /// asked for.
    /// </summary>
    public string? Screenshot { get; init; }

    /// <summary>Where the interface screenshot tool writes; null keeps its default.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>A WAV file the mix is written to; null for none.</summary>
    public string? AudioCapture { get; init; }

    /// <summary>A developer scene, which composes its own world; null runs the game from its boot scene.</summary>
    public string? Scene { get; init; }

    /// <summary>The developer panel over the game (never with a developer scene, which has no game container).</summary>
    public bool Developer { get; init; }

    /// <summary>The graphics preset applied and stored at start; null keeps the stored one.</summary>
    public int? Quality { get; init; }

    /// <summary>
    /// Between 320 and 16384 when it comes from --window, which sets width and height together; the
    /// default stands otherwise.
    /// </summary>
    public int WindowWidth { get; init; } = 1280;

    /// <summary>
    /// Between 180 and 16384 when it comes from --window.
    /// </summary>
    public int WindowHeight { get; init; } = 720;

    /// <summary>
    /// Set without ending the parse, so the rest of the line must still be valid: "--help --bogus"
    /// yields an error and exit status 2, not the help text.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>A file of timed input laid over the real input (see <see cref="Engine.Input.InputScript"/>), or null.</summary>
    public string? Input { get; init; }

    /// <summary>The remote content's root for this run; null keeps the game settings'.</summary>
    public string? ContentUrl { get; init; }

    /// <summary>Quick races an unattended player runs before the program quits; null: none.</summary>
    public int? AutoPlay { get; init; }

    /// <summary>With <see cref="AutoPlay"/>: the driving and the tutorial's steps are left to the player.</summary>
    public bool ManualDrive { get; init; }

    /// <summary>Races open no race screen.</summary>
    public bool NoHud { get; init; }

    /// <summary>A developer's stand-in for a phone's tilt sensor, worked by two keys no action binds.</summary>
    public bool VirtualTilt { get; init; }

    /// <summary>The starter tracks whose reflection atlases are baked ("all" or names joined by ','); null: no bake.</summary>
    public string? BakeReflections { get; init; }

    /// <summary>Reads <paramref name="args"/>; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        // Assigned before the loop because TryValue takes it by reference; it stays empty when
        // parsing succeeds.
        error = string.Empty;
        var options = new ProgramOptions();
        // Holds the option words met so far. Values don't get in, since TryValue steps the index
        // over them, so "--input a --frame-log a" is no repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Add returns false for a word already present, so a repeated "--" option is refused
            // and no rule is needed for which of two values wins. A repeated "-h" passes and sets
            // the same flag again.
            if (!seen.Add(arg) && arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{arg} is given twice";
                return null;
            }

            // Words match whole and by case: "--Dev" and "--frames=5" both fall through to the
            // default case, as a value has to be an argument of its own.
            switch (arg)
            {
                case "--help":
                case "-h":
                    options = options with { Help = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--fixed-frames":
                    options = options with { FixedFrames = true };
                    break;
                case "--frame-log":
                    // On success the index rests on the value, and the loop's own increment then
                    // reaches the next option: in "--frame-log a.txt --dev" it goes from 0 to 1
                    // here and to 2 in the loop.
                    if (!TryValue(args, ref i, out var log, ref error))
                    {
                        return null;
                    }

                    options = options with { FrameLog = log };
                    break;
                case "--dev":
                    options = options with { Developer = true };
                    break;
                case "--virtual-tilt":
                    options = options with { VirtualTilt = true };
                    break;
                case "--no-hud":
                    options = options with { NoHud = true };
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out var frames, ref error))
                    {
                        return null;
                    }

                    // NumberStyles.None admits digits without sign, blanks or separators, so text
                    // made wholly of digits that still fails to parse must exceed int: 2147483648
                    // gets this message, 2147483647 passes. The test comes before the general one,
                    // which would otherwise call such a number not whole.
                    if (frames.All(char.IsAsciiDigit) && !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                    {
                        error = $"--frames {frames} is too large: at most {int.MaxValue}";
                        return null;
                    }

                    // Catches what is left: "abc" and "1.5" don't parse, "-5" fails on its sign,
                    // and "0" parses but is below 1.
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                    {
                        error = $"--frames needs a whole number of 1 or more, not '{frames}'";
                        return null;
                    }

                    options = options with { Frames = count };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var file, ref error))
                    {
                        return null;
                    }

                    // Checked here so that a wrong name is refused before the run starts. Case is
                    // ignored: "shot.PNG" passes, while "shot" has an empty extension and is
                    // refused.
                    if (!Path.GetExtension(file).Equals(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG: '{file}' must end in .png";
                        return null;
                    }

                    options = options with { Screenshot = file };
                    break;
                case "--screenshot-folder":
                    if (!TryValue(args, ref i, out var shots, ref error))
                    {
                        return null;
                    }

                    // Taken as typed; whether the folder exists is not looked at here.
                    options = options with { ScreenshotFolder = shots };
                    break;
                case "--audio-capture":
                    if (!TryValue(args, ref i, out var wav, ref error))
                    {
                        return null;
                    }

                    // The same early check as for the screenshot, against ".wav".
                    if (!Path.GetExtension(wav).Equals(".wav", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--audio-capture writes a WAV file: '{wav}' must end in .wav";
                        return null;
                    }

                    options = options with { AudioCapture = wav };
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out var scene, ref error))
                    {
                        return null;
                    }

                    // SceneLibrary decides what a valid name is, and the message below spells that
                    // rule out in words, so a change to the rule has to be made in both places.
                    if (!SceneLibrary.IsValidName(scene))
                    {
                        error = $"'{scene}' is not a scene name (letters, digits, '_' and '-', parts joined by '/')";
                        return null;
                    }

                    options = options with { Scene = scene };
                    break;
                case "--autoplay":
                    if (!TryValue(args, ref i, out var races, ref error))
                    {
                        return null;
                    }

                    // The range is tested when the parse succeeded; "0", "1001", "ten" and a
                    // number too large for int all end in the one message.
                    if (!int.TryParse(races, NumberStyles.None, CultureInfo.InvariantCulture, out var raceCount) || raceCount is < 1 or > 1000)
                    {
                        error = $"--autoplay needs a number of races from 1 to 1000, not '{races}'";
                        return null;
                    }

                    options = options with { AutoPlay = raceCount };
                    break;
                case "--manual-drive":
                    options = options with { ManualDrive = true };
                    break;
                case "--quality":
                    if (!TryValue(args, ref i, out var quality, ref error))
                    {
                        return null;
                    }

                    // No lower bound is tested because a minus sign already fails the parse, which
                    // leaves 0 to 99 as the accepted numbers.
                    if (!int.TryParse(quality, NumberStyles.None, CultureInfo.InvariantCulture, out var preset) || preset > 99)
                    {
                        error = $"--quality needs a preset number from 0, not '{quality}'";
                        return null;
                    }

                    options = options with { Quality = preset };
                    break;
                case "--input":
                    if (!TryValue(args, ref i, out var input, ref error))
                    {
                        return null;
                    }

                    options = options with { Input = input };
                    break;
                case "--content-url":
                    if (!TryValue(args, ref i, out var url, ref error))
                    {
                        return null;
                    }

                    // Being absolute is not enough, as a file address is absolute too, so the
                    // scheme is compared as well. Uri gives the scheme in lower case, so "HTTPS"
                    // typed in capitals passes. The text is stored as typed, not the parsed
                    // address.
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
                    {
                        error = $"--content-url needs an http or https address, not '{url}'";
                        return null;
                    }

                    options = options with { ContentUrl = url };
                    break;
                case "--window":
                    if (!TryValue(args, ref i, out var size, ref error))
                    {
                        return null;
                    }

                    // The separator is a lower-case x: "1280x720" gives two parts, while
                    // "1280X720" gives one and "1x2x3" three, and both are refused.
                    var parts = size.Split('x');
                    // The order matters: the count of parts guards the two index reads, and both
                    // numbers must have parsed before their limits are compared. An empty side, as
                    // in "x720", fails its parse.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 320 || h < 180 || w > 16384 || h > 16384)
                    {
                        error = $"--window needs WIDTHxHEIGHT of at least 320x180, not '{size}'";
                        return null;
                    }

                    options = options with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--bake-reflections":
                    if (!TryValue(args, ref i, out var tracks, ref error))
                    {
                        return null;
                    }

                    // The track names are not checked here; ReflectionBakeCommand.Resolve matches
                    // them against the design data and has its own messages for unknown ones.
                    options = options with { BakeReflections = tracks };
                    break;
                default:
                    // Also reached by a stray value after an option that takes none: "--dev 3"
                    // reports '3' as the unknown option.
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        // From here on pairs of options are checked, which has to wait for the end of the loop:
        // "--headless --frame-log a" and "--frame-log a --headless" must fail alike. The first
        // rule broken supplies the message.
        if (options.Headless && options.FrameLog != null)
        {
            error = "--frame-log measures window frames; it cannot be used with --headless";
            return null;
        }

        // The one rule that demands a partner instead of forbidding one: on its own the flag would
        // have no unattended races to modify.
        if (options.ManualDrive && options.AutoPlay == null)
        {
            error = "--manual-drive goes with --autoplay";
            return null;
        }

        if (options.AutoPlay != null && options.Scene != null)
        {
            error = "--autoplay plays the game; it cannot be used with --scene";
            return null;
        }

        if (options.Developer && options.Scene != null)
        {
            error = "--dev opens the panel over the game; it cannot be used with --scene";
            return null;
        }

        // One message serves three conflicts, so a further excluded option belongs in both the
        // condition and the text.
        if (options.BakeReflections != null && (options.Headless || options.Scene != null || options.AutoPlay != null))
        {
            error = "--bake-reflections renders in a window on its own; it cannot be used with --headless, --scene or --autoplay";
            return null;
        }

        if (options.Headless && options.Screenshot != null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return null;
        }

        return options;
    }

    /// <summary>
    /// Reads the argument after the option at index i. Success moves i onto that value and leaves
    /// error alone; failure leaves i on the option, sets error and hands back an empty string the
    /// callers discard by returning null.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, ref string error)
    {
        // The bounds test must come first, as the others read the next argument. A following "--"
        // word counts as a missing value, so "--screenshot --dev" blames --screenshot instead of
        // taking "--dev" as a file name. A single dash is let through, which lets "-5" reach the
        // number checks and their clearer messages.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{args[i]} needs a value";
            value = string.Empty;
            return false;
        }

        value = args[++i];
        return true;
    }
}
