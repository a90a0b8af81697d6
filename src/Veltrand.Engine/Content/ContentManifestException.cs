namespace Veltrand.Engine.Content;

/// <summary>A manifest that cannot be trusted; the message names the manifest and the entry.</summary>
public sealed class ContentManifestException(string message, Exception? inner = null) : Exception(message, inner);
