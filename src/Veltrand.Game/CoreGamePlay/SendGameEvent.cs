using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.CoreGamePlay;

/// <summary>
/// Fires an event authored in scene data (any event class, any field values) when scene data calls
/// <see cref="Send"/>. The authored object is never pooled, so each send ends with the bus's orphan warning.
/// </summary>
public sealed class SendGameEvent : Component
{
    [SerializeField]
    private GameEvent? _event = null;

    private IGameEventSender? _eventSender;

    public GameEvent? Event => _event;

    [Inject]
    public void Inject(IGameEventSender eventSender) => _eventSender = eventSender;

    /// <summary>Sends the authored event without channel.</summary>
    public void Send()
    {
        if (_event == null || _eventSender == null)
        {
            Log.Error($"[evt] SendGameEvent on '{Name}' has {(_event == null ? "no event" : "no event sender")}");
            return;
        }

        _eventSender.SendEvent(_event);
    }
}
