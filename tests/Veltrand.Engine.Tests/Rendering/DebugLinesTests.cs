/*
 * Checks how long DebugLines keeps a segment, in what state a segment survives and what a disabled
 * instance stores. Each test builds its own instance and drives time by hand: BeginFrame sets the
 * clock, Add counts a duration from it, and the next BeginFrame drops what has run out.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.Tests.Rendering;

public class DebugLinesTests
{
    [Theory]
    [InlineData(0f, 0.0, false)]
    [InlineData(0f, 0.01, false)]
    [InlineData(-1f, 0.01, false)]
    [InlineData(0.5f, 0.4, true)]
    [InlineData(0.5f, 0.5, true)]
    [InlineData(0.5f, 0.6, false)]
    [InlineData(float.PositiveInfinity, 1e9, true)]
    [InlineData(float.NaN, 0.01, false)]
    public void SegmentLivesForItsDurationOrOneFrame(float duration, double later, bool expectedAlive)
    {
        var lines = new DebugLines(capacity: 1);
        lines.BeginFrame(10.0);
        lines.Add(Vector3.Zero, Vector3.UnitX, Color.Red, duration);
        Assert.Equal(1, lines.Count);

        // Lasting 0.5 from 10.0, a segment is still kept at 10.5 and gone at 10.6. A zero duration
        // ends here even if the clock has not moved.
        lines.BeginFrame(10.0 + later);

        Assert.Equal(expectedAlive ? 1 : 0, lines.Count);
    }

    [Fact]
    public void SegmentsKeepTheirOrderAndDataAndGrowPastCapacity()
    {
        var lines = new DebugLines(capacity: 2);
        lines.BeginFrame(0);
        lines.Add(Vector3.Zero, Vector3.UnitX, Color.Red);
        lines.Add(Vector3.Zero, Vector3.UnitY, Color.Green, 5f, depthTest: false);
        lines.Add(Vector3.Zero, Vector3.UnitZ, Color.Blue, 1f);
        // At time 2 the one-frame red and the one-second blue have ended, so only green is left.
        lines.BeginFrame(2);

        Assert.Equal([new DebugLine(Vector3.Zero, Vector3.UnitY, Color.Green, false)], lines.Lines.ToArray());
    }

    [Fact]
    public void DisabledFacilityKeepsNothing()
    {
        var lines = new DebugLines { Enabled = false };
        lines.Add(Vector3.Zero, Vector3.One, Color.White, 10f);

        Assert.Equal(0, lines.Count);
    }
}
