namespace Veltrand.Engine.Content;

/// <summary>How long a download waits: for the answer's headers, and between two reads of its body.</summary>
public sealed record ContentDownloadOptions
{
    public TimeSpan ResponseTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// With inline work: the bytes a file takes per frame, so a download spans frames as its bytes arrive, the same
    /// way in every run (the caller's frames must run meanwhile). 0: each file arrives whole in the frame that asks.
    /// </summary>
    public long InlineBytesPerFrame { get; init; }
}
