/*
 * Holds parameterless callbacks in an array and calls them in turn on a raise.
 */
namespace Veltrand.SO.Events;

/// <summary>A channel without payload.</summary>
public abstract class EventChannel : EventChannelBase
{
    private Action[] _onEventRaised = [];

    /// <summary>
    /// A null callback throws before the list changes; one registered twice is called twice.
    /// </summary>
    public virtual void RegisterListener(Action callback) => _onEventRaised = With(_onEventRaised, callback ?? throw new ArgumentNullException(nameof(callback)));

    public virtual void UnregisterListener(Action callback) => _onEventRaised = Without(_onEventRaised, callback);

    public virtual void RaiseEvent()
    {
        foreach (var callback in _onEventRaised)
        {
            callback();
        }
    }
}
