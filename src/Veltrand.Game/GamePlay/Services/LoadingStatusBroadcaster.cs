using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>The loading bar's progress and status text, published as bus events for the boot screen. Main thread only.</summary>
public sealed class LoadingStatusBroadcaster
{
    private readonly IGameEventSender _eventSender;
    private float _progress;

    public LoadingStatusBroadcaster(IGameEventSender eventSender) => _eventSender = eventSender;

    /// <summary>0..1; every set sends <see cref="LoadingProgressChangeGameEvent"/>, an unchanged value too.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            _eventSender.SendEvent<LoadingProgressChangeGameEvent>(e => e.Progress = value);
        }
    }

    /// <summary>The status most recently added; empty before the first.</summary>
    public string LastStatus { get; private set; } = string.Empty;

    /// <summary>Makes <paramref name="text"/> the status and sends <see cref="LoadingStatusChangeGameEvent"/>.</summary>
    public void AddStatus(string text)
    {
        LastStatus = text;
        _eventSender.SendEvent<LoadingStatusChangeGameEvent>(e => e.Status = text);
    }
}
