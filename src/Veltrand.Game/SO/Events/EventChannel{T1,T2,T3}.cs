/*
 * Passes three values to the registered callbacks, one after another in the raiser's call.
 */
namespace Veltrand.SO.Events;

/// <summary>A channel with 3 payload values, passed in declaration order.</summary>
public abstract class EventChannel<T1, T2, T3> : EventChannelBase
{
    private Action<T1, T2, T3>[] _onEventRaised = [];

    public virtual void RegisterListener(Action<T1, T2, T3> callback) => _onEventRaised = With(_onEventRaised, callback ?? throw new ArgumentNullException(nameof(callback)));

    /// <summary>
    /// Takes out one entry per call, so a callback registered twice needs two calls; an unknown one
    /// changes nothing.
    /// </summary>
    public virtual void UnregisterListener(Action<T1, T2, T3> callback) => _onEventRaised = Without(_onEventRaised, callback);

    public virtual void RaiseEvent(T1 value1, T2 value2, T3 value3)
    {
        foreach (var callback in _onEventRaised)
        {
            callback(value1, value2, value3);
        }
    }
}
