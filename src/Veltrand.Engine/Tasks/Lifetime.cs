namespace Veltrand.Engine.Tasks;

/// <summary>
/// A cancellation token tied to an object's life: the owner ends it when it is destroyed or disposed, and every
/// task started with <see cref="Token"/> is cancelled. Ending twice does nothing. Main thread only.
/// </summary>
public sealed class Lifetime : IDisposable
{
    private readonly CancellationTokenSource _source = new();

    public CancellationToken Token => _source.Token;

    public bool IsEnded => _source.IsCancellationRequested;

    /// <summary>Cancels the token; callbacks registered on it run now, on this thread.</summary>
    public void End()
    {
        if (!_source.IsCancellationRequested)
        {
            _source.Cancel();
        }
    }

    /// <summary>Same as <see cref="End"/>; the token stays readable afterwards.</summary>
    public void Dispose() => End();
}
