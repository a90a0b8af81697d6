/*
 * Calls listeners from an array copied from the list, and copies again only when an add or a
 * successful removal has marked it out of date.
 */
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.UI.Controls;

/// <summary>A control's notification with a value; see <see cref="UiEvent"/>.</summary>
public sealed class UiEventOf<T>
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener) => _dirty |= _listeners.Remove(listener);

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }

        // A listener may add or remove listeners here: this loop keeps to the array it began with,
        // and the change counts from the next Invoke.
        foreach (var listener in _snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception($"[ui] A listener failed: {e.Message}", e);
            }
        }
    }
}
