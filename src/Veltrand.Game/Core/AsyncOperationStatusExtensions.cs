/*
 * Tells ended steps from pending ones by numeric order, so renumbering statuses changes results.
 */
namespace Veltrand.Core;

public static class AsyncOperationStatusExtensions
{
    /// <summary>Success, Fail or Critical.</summary>
    public static bool IsCompleted(this AsyncOperationStatus status) => status > AsyncOperationStatus.InProgress;
}
