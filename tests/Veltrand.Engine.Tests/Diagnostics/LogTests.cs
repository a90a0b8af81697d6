/*
 * Checks which sink receives a log line when scopes are ended, run side by side or nested. Every
 * test opens scopes over its own CapturingLogSink and compares the captured lines exactly, so a
 * stray line from another scope fails it as surely as a missing one.
 */
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void TaggedLinesReachAScopesSinkUntouchedAndStopAfterDispose()
    {
        var sink = new CapturingLogSink();
        using (Log.BeginScope(sink))
        {
            Log.Warning("[evt] something odd");
        }

        // The scope has ended, so this line must not reach the sink, which keeps its single entry.
        Log.Warning("[evt] after dispose");
        Assert.Equal([(LogLevel.Warning, "[evt] something odd")], sink.Lines);
    }

    [Fact]
    public async Task ScopesSideBySideSeeOnlyTheirOwnLinesAndTheTasksTheyStart()
    {
        async Task<IReadOnlyList<(LogLevel, string)>> Run(string name)
        {
            var sink = new CapturingLogSink();
            using var scope = Log.BeginScope(sink);
            Log.Info($"[test] {name} here");
            // The worker opens no scope of its own; its line arrives only if the scope flows into
            // the started task.
            await Task.Run(() => Log.Info($"[test] {name} on a worker"));
            // Forces the rest to run as a continuation, possibly on another thread, where the
            // scope must still hold.
            await Task.Yield();
            Log.Info($"[test] {name} after the await");
            return sink.Lines;
        }

        var lines = await Task.WhenAll(Task.Run(() => Run("a")), Task.Run(() => Run("b")));

        Assert.Equal([(LogLevel.Info, "[test] a here"), (LogLevel.Info, "[test] a on a worker"), (LogLevel.Info, "[test] a after the await")], lines[0]);
        Assert.Equal([(LogLevel.Info, "[test] b here"), (LogLevel.Info, "[test] b on a worker"), (LogLevel.Info, "[test] b after the await")], lines[1]);
    }

    [Fact]
    public void AnInnerScopeTakesTheLinesUntilItEndsAndSinksAddedInAScopeStayInIt()
    {
        var outer = new CapturingLogSink();
        var inner = new CapturingLogSink();
        var added = new CapturingLogSink();
        using (Log.BeginScope(outer))
        {
            // The added sink belongs to the inner scope, so it gets "inner" as well but not
            // "outer", which is logged once both have ended.
            using (Log.BeginScope(inner))
            using (Log.AddSink(added))
            {
                Log.Error("[test] inner");
            }

            Log.Error("[test] outer");
        }

        Assert.Equal([(LogLevel.Error, "[test] outer")], outer.Lines);
        Assert.Equal([(LogLevel.Error, "[test] inner")], inner.Lines);
        Assert.Equal(inner.Lines, added.Lines);
    }
}
