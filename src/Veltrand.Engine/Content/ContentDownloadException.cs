namespace Veltrand.Engine.Content;

/// <summary>A file or manifest that could not be fetched or verified; nothing unverified was kept in the cache.</summary>
public sealed class ContentDownloadException(string message, Exception? inner = null) : Exception(message, inner);
