namespace Veltrand.Engine.Content;

/// <summary>A file or manifest that could not be fetched or verified; nothing unverified was kept in the cache.</summary>
public sealed class ContentDownloadException(string message, Exception? inner = null, int? status = null) : Exception(message, inner)
{
    /// <summary>The HTTP status of an answer that was not a success; null when the failure was another.</summary>
    public int? Status { get; } = status;
}
