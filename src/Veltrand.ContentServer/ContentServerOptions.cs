namespace Veltrand.ContentServer;

/// <summary>What one content server serves and where it listens.</summary>
public sealed record ContentServerOptions
{
    /// <summary>The folder served read-only; nothing outside it is reachable.</summary>
    public required string Root { get; init; }

    /// <summary>An http address on a loopback host ("http://127.0.0.1:8765/"); port 0 takes a free one.</summary>
    public required Uri Address { get; init; }

    /// <summary>Faults for tests; null: none.</summary>
    public ContentFaultPlan? Faults { get; init; }

    /// <summary>Where the request lines go; null: the engine log. Called on the server's threads.</summary>
    public Action<string>? Log { get; init; }
}
