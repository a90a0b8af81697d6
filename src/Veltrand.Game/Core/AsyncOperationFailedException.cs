namespace Veltrand.Core;

/// <summary>An asynchronous step failed; <see cref="Critical"/> says the game cannot go on without it.</summary>
public sealed class AsyncOperationFailedException(AsyncOperationError error, string failReason, bool critical = false)
    : Exception(failReason)
{
    public AsyncOperationError Error { get; } = error;

    public bool Critical { get; } = critical;
}
