/*
 * Runs the game headless against a loopback file server and tells from the captured console and
 * the analytics file where the A/B-test file was loaded from. Both tests go through Run, which
 * points the server variable at a port and starts the game on the test's persistent folder. That
 * folder is the state two runs in one test share: what the first run leaves there is what the
 * second finds. The console collection keeps these runs apart from others that swap the console.
 */
using Veltrand.AbTestTool;
using Veltrand.Core.Services;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Application;
using Veltrand.Tests.Shared;

namespace Veltrand.Desktop.Tests;

/// <summary>Headless runs of the game on a fresh folder take their A/B-test group once: from the server, then from the kept copy.</summary>
[Collection(nameof(ConsoleCollection))]
public sealed class AbTestRunTests : IDisposable
{
    private readonly TempFolder _persistent = new();
    private readonly string _content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");

    public void Dispose() => _persistent.Dispose();

    private (string Log, string Analytics) Run(int port)
    {
        // The variable belongs to the whole process, so its earlier value is put back in the
        // finally, even when the run or the status check throws; restoring null removes the
        // variable again.
        var previous = Environment.GetEnvironmentVariable(AbTestToolConfig.ServerVariable);
        Environment.SetEnvironmentVariable(AbTestToolConfig.ServerVariable, $"127.0.0.1:{port}/Mirlowe");
        try
        {
            var (status, output, error) = ConsoleCollection.Capture(() => DesktopRunner.Run(
                ProgramOptions.Parse(["--headless", "--frames", "120"], out _)!,
                new DataFolders(_persistent.Path, Path.Combine(_persistent.Path, "temp"), _content)));
            Assert.True(status == 0, error);
            return (output + error, File.ReadAllText(Path.Combine(_persistent.Path, JsonLinesAnalyticsSink.FileName)));
        }
        finally
        {
            Environment.SetEnvironmentVariable(AbTestToolConfig.ServerVariable, previous);
        }
    }

    [Fact]
    public void The_first_run_loads_the_servers_file_and_reports_the_group_the_second_reads_its_copy_and_draws_nothing()
    {
        // The served text comes from the remote folder next to the content folder, for the
        // application version of this build. The key on the server carries the same version,
        // because the game's request has to match that path.
        var served = File.ReadAllText(Path.Combine(Path.GetDirectoryName(_content)!, "remote", "Mirlowe", "AbTest", "Android", BuildProfileVars.ApplicationVersion, AbTestPaths.JsonFile));
        using var server = new LoopbackFileServer(new() { [$"/Mirlowe/AbTest/Android/{BuildProfileVars.ApplicationVersion}/ab-test.json"] = served });

        var (firstLog, firstAnalytics) = Run(server.Port);

        Assert.Contains("[AbTestLoader] load from server", firstLog, StringComparison.Ordinal);
        Assert.Contains("[AbTestLoader] write downloaded file", firstLog, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"ab.test\",\"map\":{\"onboarding\":{\"onboarding_tutorial\":", firstAnalytics, StringComparison.Ordinal);

        var (secondLog, secondAnalytics) = Run(server.Port);

        // One server sees both runs, so a count of 1 means the second run sent no request.
        Assert.Equal(1, server.Requests);
        Assert.Contains("[AbTestLoader] start load, isLocal [True]", secondLog, StringComparison.Ordinal);
        Assert.Contains("[AbTestLoader] load from downloaded file", secondLog, StringComparison.Ordinal);
        Assert.DoesNotContain("[AbTestInitializer] define group for new", secondLog, StringComparison.Ordinal);

        // The file keeps both runs' reports: the group was reported once.
        Assert.Equal(1, CountOf(secondAnalytics, "\"name\":\"ab.test\""));
    }

    [Fact]
    public void With_the_server_off_the_shipped_file_gives_the_group()
    {
        // Opening a server and closing it at once yields a port that was free a moment ago and has
        // no listener now. The using disposes it a second time at the end, so its Dispose has to
        // bear two calls.
        using var closed = new LoopbackFileServer([]);
        var port = closed.Port;
        closed.Dispose();

        var (log, analytics) = Run(port);

        Assert.Contains("[AbTestLoader] load from local file", log, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"ab.test\",\"map\":{\"onboarding\":", analytics, StringComparison.Ordinal);
    }

    private static int CountOf(string text, string part)
    {
        var count = 0;
        // The search goes on after the whole match, so overlapping matches are not counted: "aa"
        // is found twice in "aaaa". The part must not be empty, or the position would never move
        // on.
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }
}
