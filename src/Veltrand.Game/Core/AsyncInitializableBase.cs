namespace Veltrand.Core;

/// <summary>
/// Base of the services started asynchronously by the start-up runner: <see cref="InitializeAsync"/> runs the
/// service's own <see cref="DoInitializeAsync"/> (again on every call) and <see cref="InitTask"/> completes with
/// the first run that ends, so other services can wait for this one.
/// </summary>
public abstract class AsyncInitializableBase : IAsyncInitializable
{
    private readonly TaskCompletionSource _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the first start-up run has ended, with its failure if it failed.</summary>
    public Task InitTask => _tcs.Task;

    public virtual int InitOrder => 0;

    /// <summary>Runs the start-up step; its failure fails <see cref="InitTask"/> (unless complete already) and is thrown on.</summary>
    public async Task InitializeAsync()
    {
        try
        {
            await DoInitializeAsync();
        }
        catch (Exception e)
        {
            _tcs.TrySetException(e);
            throw;
        }

        _tcs.TrySetResult();
    }

    /// <summary>The service's own start-up work.</summary>
    protected abstract Task DoInitializeAsync();
}
