namespace Veltrand.Engine.Content;

/// <summary>One running download of a label's missing files: its task, its bytes and its fraction. Read on the main thread.</summary>
public sealed class BundleDownload
{
    private readonly ContentByteCount _count;

    internal BundleDownload(long totalBytes, ContentByteCount count, Func<ContentByteCount, Task> run)
    {
        TotalBytes = totalBytes;
        _count = count;
        Task = run(count);
    }

    /// <summary>Completes when every file is verified in the cache; fails with the first file that is not.</summary>
    public Task Task { get; }

    public bool IsDone => Task.IsCompleted;

    /// <summary>Bytes that were missing when the download started.</summary>
    public long TotalBytes { get; }

    public long DownloadedBytes => _count.Total;

    /// <summary>0..1; 1 for a download of nothing.</summary>
    public float PercentComplete => TotalBytes <= 0 ? 1f : Math.Clamp((float)((double)_count.Total / TotalBytes), 0f, 1f);
}
