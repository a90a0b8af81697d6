namespace Veltrand.Core;

/// <summary>The outcome of an asynchronous step.</summary>
public sealed record AsyncOperationResult(AsyncOperationStatus Status, string FailReason);
