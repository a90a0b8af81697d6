using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The store transactions whose grant is in the save, under "purchases" (the newest 500): a transaction handed over
/// again is known by its id and not granted twice. It also tells when a grant has reached the disk: the work
/// queued with <see cref="AfterWritten"/> runs once a save file built after the call has been written. Main thread.
/// </summary>
public sealed class PurchaseHistory : IPersistent
{
    public const int Kept = 500;

    [Stored]
    private List<Entry> _purchases = [];

    private List<Action> _waiting = [];
    private List<Action> _inBuild = [];

    public string DataKey => "purchases";

    public IReadOnlyList<Entry> Purchases => _purchases;

    public bool Contains(string transactionId) => _purchases.Exists(p => p.TransactionId == transactionId);

    /// <summary>Records a granted transaction; the oldest beyond <see cref="Kept"/> are forgotten.</summary>
    public void Add(string transactionId, string productId)
    {
        ArgumentException.ThrowIfNullOrEmpty(transactionId);
        if (Contains(transactionId))
        {
            return;
        }

        _purchases.Add(new Entry { TransactionId = transactionId, ProductId = productId });
        if (_purchases.Count > Kept)
        {
            _purchases.RemoveRange(0, _purchases.Count - Kept);
        }
    }

    /// <summary>Runs <paramref name="action"/> after the next save file built from now on is written.</summary>
    public void AfterWritten(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _waiting.Add(action);
    }

    /// <summary>Completes once a save file built from now on is written.</summary>
    public Task WhenWritten()
    {
        var written = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        AfterWritten(() => written.TrySetResult());
        return written.Task;
    }

    public object GetDataObject(bool saving)
    {
        if (saving && _waiting.Count > 0)
        {
            // What waited so far is in this build; a failed write leaves it for the next one, which holds it too.
            _inBuild.AddRange(_waiting);
            _waiting = [];
        }

        return this;
    }

    void IPersistent.OnWritten()
    {
        var done = _inBuild;
        _inBuild = [];
        foreach (var action in done)
        {
            action();
        }
    }

    public sealed class Entry
    {
        public string TransactionId = string.Empty;

        public string ProductId = string.Empty;
    }
}
