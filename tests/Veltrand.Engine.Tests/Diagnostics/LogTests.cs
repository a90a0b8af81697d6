using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void TaggedLinesReachASinkUntouchedAndStopAfterDispose()
    {
        // The log is process-wide and other tests write to it in parallel: look only at our own lines.
        var marker = Guid.NewGuid().ToString("N");
        var sink = new CapturingLogSink();
        using (Log.AddSink(sink))
        {
            Log.Warning($"[evt] something odd {marker}");
        }

        Log.Warning($"[evt] after dispose {marker}");
        Assert.Equal([(LogLevel.Warning, $"[evt] something odd {marker}")], sink.Lines.Where(l => l.Message.Contains(marker)));
    }
}
