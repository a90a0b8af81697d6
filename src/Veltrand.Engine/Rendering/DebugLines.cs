using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// The debug-line facility: coloured world-space segments that live for a duration of real time. A segment
/// with duration 0 (or less, or NaN) is drawn in the frame it was added in only; a longer one until that many seconds
/// of unscaled time have passed. The host calls <see cref="BeginFrame"/> at the start of every frame and the
/// renderer draws <see cref="Lines"/> after the frame. Main thread only; adding allocates only when the store
/// grows past its capacity. <see cref="Shared"/> is the host's instance, for static drawing helpers.
/// </summary>
public sealed class DebugLines
{
    private Entry[] _entries;
    private DebugLine[] _lines;
    private int _count;
    private double _now;

    public DebugLines(int capacity = 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _entries = new Entry[capacity];
        _lines = new DebugLine[capacity];
    }

    /// <summary>The instance the desktop host draws; static helpers draw here.</summary>
    public static DebugLines Shared { get; } = new(4096);

    /// <summary>Whether lines are kept at all; while false, <see cref="Add"/> does nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The segments to draw this frame, in the order they were added.</summary>
    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan(0, _count);

    public int Count => _count;

    /// <summary>Adds a segment from <paramref name="start"/> to <paramref name="end"/> (world space).</summary>
    public void Add(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
    {
        if (!Enabled)
        {
            return;
        }

        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        var timed = duration > 0;
        _entries[_count] = new Entry(timed ? _now + duration : _now, !timed);
        _lines[_count] = new DebugLine(start, end, color, depthTest);
        _count++;
    }

    /// <summary>
    /// Starts a frame at <paramref name="unscaledTime"/> seconds: drops the one-frame segments of earlier frames
    /// and the segments whose duration has run out.
    /// </summary>
    public void BeginFrame(double unscaledTime)
    {
        _now = unscaledTime;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.OneFrame || e.Expiry < unscaledTime)
            {
                continue;
            }

            _entries[kept] = e;
            _lines[kept] = _lines[i];
            kept++;
        }

        _count = kept;
    }

    /// <summary>Drops every segment.</summary>
    public void Clear() => _count = 0;

    private readonly record struct Entry(double Expiry, bool OneFrame);
}
