namespace Veltrand.Engine.Content;

/// <summary>
/// The frame budget of one inline transfer: a worker takes at most <c>budget</c> bytes, then parks until the main
/// thread, a frame later, grants the next budget. The main thread blocks only while the worker takes its share, so
/// every run sees the same bytes arrive in the same frame.
/// </summary>
internal sealed class FramePace : IDisposable
{
    private readonly SemaphoreSlim _grant = new(0);
    private readonly SemaphoreSlim _parked = new(0);
    private readonly long _budget;
    private long _left;

    public FramePace(long budget)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(budget, 1);
        _budget = budget;
        _left = budget;
    }

    /// <summary>Worker: the bytes the next read may ask for.</summary>
    public int Wanted(int buffer, long rest) => (int)Math.Min(Math.Min(buffer, rest), _left);

    /// <summary>Worker: counts <paramref name="bytes"/> taken; parks when the frame's share is used.</summary>
    public async Task TookAsync(int bytes, CancellationToken cancellationToken)
    {
        _left -= bytes;
        if (_left > 0)
        {
            return;
        }

        _parked.Release();
        await _grant.WaitAsync(cancellationToken).ConfigureAwait(false);
        _left = _budget;
    }

    /// <summary>Main thread: blocks until the worker parked or <paramref name="transfer"/> ended; true when it ended.</summary>
    public bool WaitParkedOrEnded(Task transfer)
    {
        var parked = _parked.WaitAsync();
        Task.WaitAny(parked, transfer);
        return !parked.IsCompleted;
    }

    /// <summary>Main thread: the next frame's share.</summary>
    public void Grant() => _grant.Release();

    public void Dispose()
    {
        _grant.Dispose();
        _parked.Dispose();
    }
}
