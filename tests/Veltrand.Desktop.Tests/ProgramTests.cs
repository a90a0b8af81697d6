/*
 * Runs the program's entry point inside the test process and judges it by its exit status, its
 * error text and the log file it leaves. Each test hands a lambda calling Program.Main to
 * ConsoleCollection.Capture and takes from the returned tuple only the parts it needs. The shared
 * collection keeps these tests from running in parallel with its other members, which matters
 * because the console belongs to the whole process.
 */
namespace Veltrand.Desktop.Tests;

/// <summary>The program in this process, headless (the window runs in <see cref="WindowTests"/>).</summary>
[Collection(nameof(ConsoleCollection))]
public class ProgramTests
{
    /// <summary>
    /// Status 0 covers a finished run and a help request, 2 a command line that is refused, and 1 a
    /// valid command line whose run fails. "--frames" as the last argument has no value, so it
    /// counts as a refusal.
    /// </summary>
    [Theory]
    [InlineData(0, "--headless", "--frames", "3", "--content-url", WindowTests.FreeContentUrl)]
    [InlineData(0, "--help")]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--headless", "--frames")]
    [InlineData(1, "--headless", "--frames", "1", "--scene", "no-such-scene")]
    public void ExitStatusSaysHowTheRunWent(int expected, params string[] args)
    {
        var (status, _, _) = ConsoleCollection.Capture(() => Program.Main(args));

        Assert.Equal(expected, status);
    }

    [Fact]
    public void UnknownOptionPrintsTheUsage()
    {
        var (_, _, error) = ConsoleCollection.Capture(() => Program.Main(["--bogus"]));

        Assert.Contains("Veltrand: unknown option '--bogus'", error);
        Assert.Contains("Usage: Veltrand [options]", error);
    }

    [Fact]
    public void MissingSceneIsReportedByName()
    {
        var (_, _, error) = ConsoleCollection.Capture(() => Program.Main(["--headless", "--frames", "1", "--scene", "no-such-scene"]));

        Assert.Contains("no scene or template named 'no-such-scene'", error);
    }

    [Fact]
    public void AReflectionBakeOfAnUnknownTrackIsRefusedBeforeTheWindowOpens()
    {
        // The list mixes a known track with an unknown one: a single bad name refuses the whole
        // bake.
        var (status, _, error) = ConsoleCollection.Capture(() => Program.Main(["--bake-reflections", "track_canyon,track_nowhere"]));

        Assert.Equal(2, status);
        Assert.Contains("Veltrand: --bake-reflections: no starter track 'track_nowhere' (there are track_canyon, track_harbour, track_tutorial)", error);
    }

    [Fact]
    public void TheProgramUnderTestKeepsItsFilesOutOfTheUsersDataFolder()
    {
        ConsoleCollection.Capture(() => Program.Main(["--headless", "--frames", "1"]));

        Assert.True(File.Exists(Path.Combine(TestDataFolder.Path, "veltrand.log")), $"no log file in {TestDataFolder.Path}");
    }
}
