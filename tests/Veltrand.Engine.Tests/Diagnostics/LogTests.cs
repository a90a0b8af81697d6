using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void TaggedLinesReachASinkUntouchedAndStopAfterDispose()
    {
        var sink = new CapturingLogSink();
        using (Log.AddSink(sink))
        {
            Log.Warning("[evt] something odd");
        }

        Log.Warning("[evt] after dispose");
        Assert.Equal([(LogLevel.Warning, "[evt] something odd")], sink.Lines);
    }
}
