namespace Veltrand.Engine.Content;

/// <summary>How long a download waits: for the answer's headers, and between two reads of its body.</summary>
public sealed record ContentDownloadOptions
{
    public TimeSpan ResponseTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(15);
}
