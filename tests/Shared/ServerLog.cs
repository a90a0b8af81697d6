#pragma warning disable IDE0130 // Linked into every test project under one namespace.
namespace Veltrand.Tests.Shared;
#pragma warning restore IDE0130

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

    /// <summary>Every line so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>The first request line for <paramref name="path"/>; fails after half a minute without one.</summary>
    public Task<string> LineAsync(string path) => LineAsync(path, 1);

    /// <summary>The <paramref name="nth"/> request line for <paramref name="path"/> (from 1); fails after half a minute without one.</summary>
    public async Task<string> LineAsync(string path, int nth)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            Task changed;
            lock (_gate)
            {
                var lines = _lines.FindAll(l => l.Contains(" " + path + " ", StringComparison.Ordinal));
                if (lines.Count >= nth)
                {
                    return lines[nth - 1];
                }

                changed = _changed.Task;
            }

            await changed.WaitAsync(limit.Token);
        }
    }
}
