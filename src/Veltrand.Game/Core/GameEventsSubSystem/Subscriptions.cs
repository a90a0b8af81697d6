namespace Veltrand.Core.GameEventsSubSystem;

/// <summary>
/// A bag of subscriptions and dispose actions released together. Keep one field and reassign the result of
/// <c>+</c> to it; copies share the list once it exists.
/// </summary>
public struct Subscriptions : IDisposable
{
    private List<ISubscription>? _subscriptions;

    public static Subscriptions operator +(Subscriptions subs, ISubscription subscription)
    {
        subs._subscriptions ??= [];
        subs._subscriptions.Add(subscription);
        return subs;
    }

    /// <summary>Adds an action to run when the owner releases its subscriptions.</summary>
    public static Subscriptions operator +(Subscriptions subs, Action disposeAction) => subs + new DisposeAction(disposeAction);

    /// <summary>
    /// Disposes the entries first to last (entries added meanwhile too), then empties the list and keeps it.
    /// An entry that throws stops the walk: the exception reaches the caller and the list is left as it is.
    /// </summary>
    public readonly void Dispose()
    {
        if (_subscriptions == null || _subscriptions.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _subscriptions.Count; i++)
        {
            _subscriptions[i].Dispose();
        }

        _subscriptions.Clear();
    }

    /// <summary>A subscription that only runs an action when disposed.</summary>
    public readonly struct DisposeAction(Action? disposeAction) : ISubscription
    {
        private readonly Action? _disposeAction = disposeAction;

        public void Dispose() => _disposeAction?.Invoke();
    }
}
