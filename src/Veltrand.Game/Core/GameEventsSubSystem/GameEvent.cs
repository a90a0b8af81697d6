using System.Text.Json.Serialization;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Core.GameEventsSubSystem;

/// <summary>
/// Base of every event on the bus. Events are pooled per concrete class: acquire one from the bus, fill it,
/// send it; the send returns it to its pool, so neither sender nor listener keeps it after the call.
/// Every concrete event class needs a public parameterless constructor.
/// </summary>
[JsonConverter(typeof(AuthoredGameEventJsonConverter))]
public abstract class GameEvent : IDisposable
{
    private GameEventPool? _owner;

    /// <summary>The pool this object came from; null for an event made with its constructor (never pooled).</summary>
    [JsonIgnore]
    public GameEventPool? Owner => _owner;

    /// <summary>True suppresses the bus's send log line for this class (high-rate events).</summary>
    [JsonIgnore]
    public virtual bool NoLog => false;

    public void SetPool(GameEventPool owner)
    {
        if (!ReferenceEquals(owner, _owner))
        {
            Site = null;
        }

        _owner = owner;
    }

    /// <summary>The pool site this object returns to, set by the pool that made it.</summary>
    internal GameEventPool.PoolSite? Site { get; set; }

    /// <summary>The class's number (<see cref="GameEventClasses"/>); −1 until the pool or the first send sets it.</summary>
    internal int ClassIndex { get; set; } = -1;

    /// <summary>Returns the object to its pool; an event without a pool is left alone with a warning.</summary>
    public void Dispose()
    {
        if (_owner != null)
        {
            _owner.Release(this);
        }
        else
        {
            Log.Warning($"Orphan event: {GetType()}");
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Called each time the pool hands the object out.</summary>
    public virtual void OnAcquire()
    {
    }

    /// <summary>Called each time the object goes back into its pool; clear owned collections here.</summary>
    public virtual void OnRelease()
    {
    }

    public override string ToString() => GetType().FullName ?? GetType().Name;
}
