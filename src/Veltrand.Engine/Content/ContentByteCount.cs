namespace Veltrand.Engine.Content;

/// <summary>
/// Bytes of one download: those of verified files plus those received so far of the file under way. Written by the
/// download's library thread, read by the main thread.
/// </summary>
public sealed class ContentByteCount
{
    private long _verified;
    private long _pending;

    /// <summary>Bytes of files verified so far.</summary>
    public long Verified => Interlocked.Read(ref _verified);

    /// <summary>Verified bytes plus the bytes held of the file under way.</summary>
    public long Total => Interlocked.Read(ref _verified) + Interlocked.Read(ref _pending);

    internal void AddPending(long bytes) => Interlocked.Add(ref _pending, bytes);

    /// <summary>The file under way ended: its <paramref name="pending"/> bytes leave, and count as verified when it passed.</summary>
    internal void Settle(long pending, bool verified, long size)
    {
        Interlocked.Add(ref _pending, -pending);
        if (verified)
        {
            Interlocked.Add(ref _verified, size);
        }
    }
}
