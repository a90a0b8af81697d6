using Veltrand.Engine.Scenes;

namespace Veltrand.Core.GameEventsSubSystem;

/// <summary>
/// Sends events synchronously on the main thread: every listener runs inside the call, then the event goes
/// back to its pool. Never send one object twice, nor keep it after sending.
/// </summary>
public interface IGameEventSender : IGameEventPool
{
    /// <summary>Dispatches <paramref name="evt"/> on <paramref name="channel"/> (none by default), then releases it.</summary>
    void SendEvent(GameEvent evt, object? channel = null);

    /// <summary>Sends on the channel of <paramref name="component"/>'s scene object (every component of one object addresses the same channel).</summary>
    void SendEvent(GameEvent evt, Component component);

    /// <summary>Acquires a <typeparamref name="T"/> and sends it as it is (fields as the constructor or the last send left them, unless its release resets them).</summary>
    void SendEmptyEvent<T>(object? channel = null)
        where T : GameEvent, new() => SendEvent(Acquire<T>(), channel);

    /// <summary>Acquires a <typeparamref name="T"/>, lets <paramref name="evtIniter"/> fill it and sends it.</summary>
    void SendEvent<T>(Action<T> evtIniter, object? channel = null)
        where T : GameEvent, new()
    {
        var evt = Acquire<T>();
        evtIniter(evt);
        SendEvent(evt, channel);
    }
}
