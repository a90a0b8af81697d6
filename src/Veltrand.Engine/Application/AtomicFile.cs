using System.Text;

namespace Veltrand.Engine.Application;

/// <summary>
/// Writes a file so that a crash or power loss leaves either the old or the new content, never half of one:
/// the bytes go to a temporary file beside it, which is flushed to disk and then renamed over the target.
/// </summary>
public static class AtomicFile
{
    private static long s_writes;

    /// <summary>Whether <paramref name="fileName"/> is one of the temporary files a write leaves behind when it is cut short.</summary>
    public static bool IsTemporaryFile(string fileName) =>
        fileName.StartsWith('.') && fileName.EndsWith(".tmp", StringComparison.Ordinal);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        // One name per write, so two writes of one file (an asynchronous one and the one at quit) never share it.
        var temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Interlocked.Increment(ref s_writes)}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // Leaving a stray temporary file is harmless; the next write replaces it.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
