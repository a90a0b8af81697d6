namespace Veltrand.ContentServer.Tests;

/// <summary>
/// The server's lines as they come from its threads. A request is logged once the server's side of it has ended,
/// which may be a moment after the client has its answer, so a test awaits the line rather than reading at once.
/// </summary>
internal sealed class ServerLog
{
    private readonly object _gate = new();
    private readonly List<string> _lines = [];
    private TaskCompletionSource _changed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Add(string line)
    {
        TaskCompletionSource changed;
        lock (_gate)
        {
            _lines.Add(line);
            changed = _changed;
            _changed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        changed.TrySetResult();
    }

    /// <summary>The first request line for <paramref name="path"/>; fails after half a minute without one.</summary>
    public async Task<string> LineAsync(string path)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            Task changed;
            lock (_gate)
            {
                var line = _lines.Find(l => l.Contains(" " + path + " ", StringComparison.Ordinal));
                if (line != null)
                {
                    return line;
                }

                changed = _changed.Task;
            }

            await changed.WaitAsync(limit.Token);
        }
    }
}
