using Microsoft.AspNetCore.Http;

namespace Veltrand.ContentServer;

/// <summary>
/// The response body as it leaves: counts the bytes written and, when a cut is planned, lets only that many through,
/// then (after the stall) drops the connection. Written by one request at a time.
/// </summary>
internal sealed class CountingStream(Stream inner) : Stream
{
    private long _limit = long.MaxValue;
    private TimeSpan _stall;
    private HttpContext? _context;
    private Action? _reached;

    public long Written { get; private set; }

    /// <summary>True once the planned cut has dropped the connection.</summary>
    public bool Cut { get; private set; }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => Written;
        set => throw new NotSupportedException();
    }

    public void CutAfter(long bytes, TimeSpan stall, HttpContext context, Action reached)
    {
        _limit = Math.Max(0, bytes);
        _stall = stall;
        _context = context;
        _reached = reached;
    }

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var allowed = (int)Math.Min(buffer.Length, _limit - Written);
        if (allowed > 0)
        {
            await inner.WriteAsync(buffer[..allowed], cancellationToken);
            Written += allowed;
        }

        if (allowed < buffer.Length)
        {
            await inner.FlushAsync(cancellationToken);
            _reached?.Invoke();
            if (_stall > TimeSpan.Zero)
            {
                // The stall ends early when the client gives up or goes away.
                try
                {
                    await Task.Delay(_stall, _context?.RequestAborted ?? CancellationToken.None);
                }
                catch (OperationCanceledException)
                {
                    // Nobody is waiting for the rest any more.
                }
            }

            Cut = true;
            _context?.Abort();
            throw new IOException("[contentsrv] planned cut");
        }
    }

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
