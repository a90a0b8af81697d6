/*
 * Hands one value to the registered callbacks in turn, as RaiseEvent walks their array.
 */
namespace Veltrand.SO.Events;

/// <summary>A channel with one payload value.</summary>
public abstract class EventChannel<T> : EventChannelBase
{
    private Action<T>[] _onEventRaised = [];

    public virtual void RegisterListener(Action<T> callback) => _onEventRaised = With(_onEventRaised, callback ?? throw new ArgumentNullException(nameof(callback)));

    public virtual void UnregisterListener(Action<T> callback) => _onEventRaised = Without(_onEventRaised, callback);

    public virtual void RaiseEvent(T value)
    {
        // The array is read once here, and an empty one makes the raise do nothing.
        foreach (var callback in _onEventRaised)
        {
            callback(value);
        }
    }
}
