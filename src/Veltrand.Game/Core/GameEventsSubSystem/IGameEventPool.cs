namespace Veltrand.Core.GameEventsSubSystem;

/// <summary>Hands out pooled event objects. Safe on any thread.</summary>
public interface IGameEventPool
{
    /// <summary>A free pooled <typeparamref name="T"/> if there is one, else a new one; its <c>OnAcquire</c> has run.</summary>
    T Acquire<T>()
        where T : GameEvent, new();
}
