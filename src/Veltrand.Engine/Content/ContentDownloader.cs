using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Content;

/// <summary>
/// Fetches manifests and listed files from a content root into a cache folder. A file is written to a partial file
/// beside its place, at most its listed size, and moves into place only once its size and SHA-256 match (flushed,
/// then renamed), so a cache holds only verified files; a cut file is continued by a range request on the next
/// call. One attempt per call: retrying is the caller's choice. Awaits resume on the caller's context.
/// </summary>
public sealed class ContentDownloader : IDisposable
{
    private const int BufferSize = 81920;

    private readonly HttpClient _http;

    public ContentDownloader(ContentDownloadOptions? options = null, HttpMessageHandler? handler = null)
    {
        Options = options ?? new ContentDownloadOptions();
        _http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = Timeout.InfiniteTimeSpan;
    }

    public ContentDownloadOptions Options { get; }

    /// <summary>
    /// Inline (headless runs, tests that step frames): each call blocks until its transfer has ended and hands back
    /// a finished task, so a run is the same frame by frame; with <see cref="ContentDownloadOptions.InlineBytesPerFrame"/>
    /// a file instead takes that many bytes a frame. The thread pool (the default): calls return at once.
    /// </summary>
    public BackgroundWork Work { get; set; } = BackgroundWork.ThreadPool;

    /// <summary>Whether <paramref name="path"/> holds exactly the listed bytes.</summary>
    public static bool IsVerified(string path, ContentEntry entry)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != entry.Size)
            {
                return false;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, FileOptions.SequentialScan);
            return string.Equals(Convert.ToHexStringLower(SHA256.HashData(stream)), entry.Sha256, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The bytes at <paramref name="address"/>, at most <paramref name="limit"/> of them.</summary>
    /// <exception cref="ContentDownloadException">No answer in time, an error status, a stall, a cut or a longer body.</exception>
    public Task<byte[]> GetBytesAsync(Uri address, long limit, CancellationToken cancellationToken) =>
        Perform(() => FetchBytesAsync(address, limit, cancellationToken));

    private async Task<byte[]> FetchBytesAsync(Uri address, long limit, CancellationToken cancellationToken)
    {
        using var response = await SendAsync(address, 0, cancellationToken).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new ContentDownloadException($"[content] {address}: HTTP {(int)response.StatusCode} {response.ReasonPhrase}", status: (int)response.StatusCode);
        }

        using var body = new MemoryStream();
        await using var stream = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        var buffer = new byte[BufferSize];
        while (true)
        {
            var read = await ReadAsync(stream, buffer, address, cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                return body.ToArray();
            }

            if (body.Length + read > limit)
            {
                throw new ContentDownloadException($"[content] {address}: longer than {limit} bytes");
            }

            body.Write(buffer, 0, read);
        }
    }

    /// <summary>
    /// Makes the cache hold <paramref name="entry"/> verified: at once when it does already, else by fetching what is
    /// missing from <paramref name="root"/> (the whole file, or the rest of a partial one). <paramref name="count"/>
    /// follows the bytes as they arrive.
    /// </summary>
    /// <exception cref="ContentDownloadException">The file could not be fetched or did not verify; a verified file was not touched.</exception>
    /// <exception cref="OperationCanceledException">The caller cancelled; the partial file stays for the next call.</exception>
    public Task DownloadAsync(Uri root, ContentEntry entry, string cacheFolder, ContentByteCount count, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(count);
        if (Work.IsInline && Options.InlineBytesPerFrame > 0)
        {
            return PacedAsync(root, entry, cacheFolder, count, cancellationToken);
        }

        return Perform(async () =>
        {
            await FetchEntryAsync(root, entry, cacheFolder, count, null, cancellationToken).ConfigureAwait(false);
            return true;
        });
    }

    // Inline work across frames: the transfer runs on a worker that takes a frame's share of bytes at a time.
    private async Task PacedAsync(Uri root, ContentEntry entry, string cacheFolder, ContentByteCount count, CancellationToken cancellationToken)
    {
        using var pace = new FramePace(Options.InlineBytesPerFrame);
        var transfer = Task.Run(() => FetchEntryAsync(root, entry, cacheFolder, count, pace, cancellationToken), CancellationToken.None);
        try
        {
            while (!pace.WaitParkedOrEnded(transfer))
            {
                await MainThread.NextFrame(cancellationToken);
                pace.Grant();
            }
        }
        catch (OperationCanceledException)
        {
            // The worker ends on the same cancellation; it must have let go of the partial file before anyone retries.
            Task.WaitAny(transfer);
            throw;
        }

        await transfer;
    }

    private async Task FetchEntryAsync(Uri root, ContentEntry entry, string cacheFolder, ContentByteCount count, FramePace? pace, CancellationToken cancellationToken)
    {
        var target = ContentPaths.Resolve(cacheFolder, entry.Path);
        if (IsVerified(target, entry))
        {
            count.Settle(0, verified: true, entry.Size);
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var partial = ContentPaths.PartialOf(target);
        var held = new Held(count);
        var verified = false;
        try
        {
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            held.Add(HashPartial(partial, entry, hash));
            var address = new Uri(root, entry.Path);
            if (held.Bytes < entry.Size || entry.Size == 0)
            {
                await FetchAsync(address, entry, partial, hash, held, pace, cancellationToken).ConfigureAwait(false);
            }

            if (!string.Equals(Convert.ToHexStringLower(hash.GetHashAndReset()), entry.Sha256, StringComparison.Ordinal))
            {
                TryDelete(partial);
                throw new ContentDownloadException($"[content] {address}: the bytes differ from the listed SHA-256; nothing kept");
            }

            File.Move(partial, target, overwrite: true);
            verified = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentDownloadException($"[content] {entry.Path}: cannot write the cache: {e.Message}", e);
        }
        finally
        {
            count.Settle(held.Bytes, verified, entry.Size);
        }
    }

    public void Dispose() => _http.Dispose();

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through a partial file and a rename, so a reader sees all or nothing.</summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes)
    {
        var partial = ContentPaths.PartialOf(path);
        using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(bytes);
        }

        File.Move(partial, path, overwrite: true);
    }

    // Inline work blocks here, on a worker, so the transfer's own awaits never wait for the calling thread.
    private Task<T> Perform<T>(Func<Task<T>> operation) =>
        Work.IsInline ? Work.Run(() => Task.Run(operation).GetAwaiter().GetResult()) : operation();

    // Bytes a partial file already holds, fed to the hash; one longer than the entry is wrong and goes.
    private static long HashPartial(string partial, ContentEntry entry, IncrementalHash hash)
    {
        if (!File.Exists(partial))
        {
            return 0;
        }

        if (new FileInfo(partial).Length > entry.Size)
        {
            File.Delete(partial);
            return 0;
        }

        using var stream = new FileStream(partial, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, FileOptions.SequentialScan);
        var buffer = new byte[BufferSize];
        long total = 0;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            hash.AppendData(buffer, 0, read);
            total += read;
        }

        return total;
    }

    // Fetches from the bytes held on into the partial file, until it holds the entry's size.
    private async Task FetchAsync(Uri address, ContentEntry entry, string partial, IncrementalHash hash, Held held, FramePace? pace, CancellationToken cancellationToken)
    {
        using var response = await SendAsync(address, held.Bytes, cancellationToken).ConfigureAwait(false);
        var status = response.StatusCode;
        var continued = status == HttpStatusCode.PartialContent && held.Bytes > 0 && response.Content.Headers.ContentRange is { From: { } from } && from == held.Bytes;
        if (status != HttpStatusCode.OK && !continued)
        {
            if (held.Bytes > 0)
            {
                // A partial file the server will not continue is of no use any more.
                TryDelete(partial);
            }

            throw new ContentDownloadException($"[content] {address}: HTTP {(int)status} {response.ReasonPhrase}", status: (int)status);
        }

        if (!continued && held.Bytes > 0)
        {
            // The server sent the whole file: start the partial file and the hash again.
            hash.GetHashAndReset();
            held.Add(-held.Bytes);
        }

        if (response.Content.Headers.ContentLength is { } announced && held.Bytes + announced != entry.Size)
        {
            throw new ContentDownloadException($"[content] {address}: the server announces {held.Bytes + announced} bytes, the manifest lists {entry.Size}");
        }

        var longer = false;
        await using (var file = new FileStream(partial, continued ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, FileOptions.Asynchronous))
        {
            await using var body = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
            var buffer = new byte[BufferSize];
            try
            {
                while (held.Bytes < entry.Size)
                {
                    var wanted = pace?.Wanted(buffer.Length, entry.Size - held.Bytes) ?? (int)Math.Min(buffer.Length, entry.Size - held.Bytes);
                    var read = await ReadAsync(body, buffer.AsMemory(0, wanted), address, cancellationToken).ConfigureAwait(false);
                    if (read == 0)
                    {
                        throw new ContentDownloadException($"[content] {address}: the body ended after {held.Bytes} of {entry.Size} bytes; the rest comes with the next attempt");
                    }

                    await file.WriteAsync(buffer.AsMemory(0, read), CancellationToken.None).ConfigureAwait(false);
                    hash.AppendData(buffer, 0, read);
                    held.Add(read);
                    if (pace != null)
                    {
                        await pace.TookAsync(read, cancellationToken).ConfigureAwait(false);
                    }
                }

                longer = await ReadAsync(body, buffer.AsMemory(0, 1), address, cancellationToken).ConfigureAwait(false) > 0;
            }
            finally
            {
                // What arrived stays for a range request. Handed to the system, which keeps it through a killed
                // process; what a power cut garbles fails its hash when the cache is next read, and is fetched again.
                file.Flush();
            }
        }

        if (longer)
        {
            TryDelete(partial);
            throw new ContentDownloadException($"[content] {address}: longer than the listed {entry.Size} bytes; nothing kept");
        }
    }

    private async Task<HttpResponseMessage> SendAsync(Uri address, long from, CancellationToken cancellationToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        if (from > 0)
        {
            request.Headers.Range = new RangeHeaderValue(from, null);
        }

        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(Options.ResponseTimeout);
        try
        {
            return await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            throw new ContentDownloadException($"[content] {address}: no answer in {Options.ResponseTimeout.TotalSeconds:0.###} s", e);
        }
        catch (HttpRequestException e)
        {
            throw new ContentDownloadException($"[content] {address}: {e.Message}", e);
        }
    }

    private ValueTask<int> ReadAsync(Stream body, byte[] buffer, Uri address, CancellationToken cancellationToken) =>
        ReadAsync(body, buffer.AsMemory(), address, cancellationToken);

    private async ValueTask<int> ReadAsync(Stream body, Memory<byte> buffer, Uri address, CancellationToken cancellationToken)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        stall.CancelAfter(Options.StallTimeout);
        try
        {
            return await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            throw new ContentDownloadException($"[content] {address}: no bytes for {Options.StallTimeout.TotalSeconds:0.###} s", e);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            throw new ContentDownloadException($"[content] {address}: the connection broke: {e.Message}", e);
        }
    }

    // The bytes one file holds in the count, so a failure takes back exactly what it added.
    private sealed class Held(ContentByteCount count)
    {
        public long Bytes { get; private set; }

        public void Add(long bytes)
        {
            Bytes += bytes;
            count.AddPending(bytes);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A partial file that will not go is overwritten by the next fetch.
        }
    }
}
