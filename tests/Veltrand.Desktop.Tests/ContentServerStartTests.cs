/*
 * Checks when DesktopRunner.StartContentServer starts a server and what it does to the options it
 * gets by reference. A plain http loopback address is served and rewritten to the address really
 * bound; otherwise the result is null and the address stays as given.
 */
using Veltrand.Engine.Application;

namespace Veltrand.Desktop.Tests;

/// <summary>The program serves remote/ itself when the game's content root is http on this machine.</summary>
public sealed class ContentServerStartTests
{
    private static readonly DataFolders Folders = new(TestDataFolder.Path, Path.Combine(TestDataFolder.Path, "temp"), DataFolders.FindContentFolder(AppContext.BaseDirectory)!);

    [Fact]
    public async Task ALoopbackAddressIsServedAndTheRunGetsThePortItTook()
    {
        // Port 0 lets the system pick a free port, so the real one is known only after the start
        // and has to be written back to the options.
        var options = ProgramOptions.Parse(["--headless", "--content-url", "http://127.0.0.1:0/"], out _)!;

        await using var server = DesktopRunner.StartContentServer(ref options, Folders);

        Assert.NotNull(server);
        Assert.Equal(server.BaseAddress.ToString(), options.ContentUrl);
        Assert.NotEqual(0, server.BaseAddress.Port);
        using var http = new HttpClient();
        Assert.StartsWith("{", await http.GetStringAsync(new Uri(server.BaseAddress, "bundles/manifest.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row misses one condition: the first names another host, the second is on this machine
    /// but asks for https.
    /// </summary>
    [Theory]
    [InlineData("http://content.example:8765/")]
    [InlineData("https://127.0.0.1:8765/")]
    public void AnAddressElsewhereIsLeftToItsServer(string url)
    {
        var options = ProgramOptions.Parse(["--content-url", url], out _)!;

        Assert.Null(DesktopRunner.StartContentServer(ref options, Folders));
        Assert.Equal(url, options.ContentUrl);
    }

    [Fact]
    public async Task ASecondServerOnATakenPortStepsBackAndTheRunKeepsItsAddress()
    {
        var first = ProgramOptions.Parse(["--content-url", "http://127.0.0.1:0/"], out _)!;
        // The first server listens until the test ends, and its options now hold the real port,
        // which the second set of options then asks for.
        await using var taken = DesktopRunner.StartContentServer(ref first, Folders);
        var second = ProgramOptions.Parse(["--content-url", first.ContentUrl!], out _)!;

        Assert.Null(DesktopRunner.StartContentServer(ref second, Folders));
        Assert.Equal(first.ContentUrl, second.ContentUrl);
    }
}
