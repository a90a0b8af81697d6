namespace Veltrand.ContentServer;

/// <summary>
/// What the server does wrong to requests of one path, for tests: wait before answering, answer with another
/// status, or send only the first bytes of the body and then drop the connection (after a stall, when given).
/// </summary>
public sealed record ContentFault
{
    /// <summary>Wait this long before answering; the request's own abort ends the wait.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Answer with this status and no body instead of the file.</summary>
    public int? Status { get; init; }

    /// <summary>Send at most this many bytes of the body, then drop the connection.</summary>
    public long? CutAfterBytes { get; init; }

    /// <summary>With <see cref="CutAfterBytes"/>: hold the connection open this long before dropping it.</summary>
    public TimeSpan StallAtCut { get; init; }

    /// <summary>How many requests the fault applies to; null: every one.</summary>
    public int? Times { get; init; }
}
