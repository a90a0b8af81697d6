namespace Veltrand.ContentServer;

/// <summary>
/// Counts the requests being answered. A client has its answer a moment before the server's side of the request
/// ends (and its line is logged), so whoever reads the log after the client is done waits for the count to reach 0.
/// </summary>
internal sealed class RequestsInProgress
{
    private readonly object _gate = new();
    private int _count;
    private TaskCompletionSource? _idle;

    public void Enter()
    {
        lock (_gate)
        {
            _count++;
        }
    }

    public void Leave()
    {
        TaskCompletionSource? idle = null;
        lock (_gate)
        {
            if (--_count == 0)
            {
                idle = _idle;
                _idle = null;
            }
        }

        idle?.TrySetResult();
    }

    public Task WhenIdleAsync()
    {
        lock (_gate)
        {
            if (_count == 0)
            {
                return Task.CompletedTask;
            }

            _idle ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _idle.Task;
        }
    }
}
