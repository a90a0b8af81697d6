using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Core.Services;

/// <summary>
/// Counted readiness tokens. The first token opens a not-ready period; removing the last one closes it and
/// sends <see cref="ServicesAreReadyGameEvent"/> once. With a parent, this service counts as one token of the
/// parent while it holds any. Main thread only.
/// </summary>
public sealed class ReadinessService
{
    private readonly List<object> _tokens = [];
    private readonly ReadinessService? _parent;
    private readonly IGameEventSender _eventSender;
    private TaskCompletionSource? _cs;

    /// <summary>A readiness service without parent (the game container's).</summary>
    public ReadinessService(IGameEventSender eventSender)
        : this(null, eventSender)
    {
    }

    /// <summary>With a parent or none; internal so that the container always takes the constructor above.</summary>
    internal ReadinessService(ReadinessService? parent, IGameEventSender eventSender)
    {
        _parent = parent;
        _eventSender = eventSender;
    }

    /// <summary>A child that counts as one token of <paramref name="parent"/> while it holds any.</summary>
    public static ReadinessService WithParent(ReadinessService parent, IGameEventSender eventSender) => new(parent, eventSender);

    /// <summary>No not-ready period is pending.</summary>
    public bool Ready => _cs == null;

    /// <summary>Completes when the current not-ready period ends; already complete when none is pending.</summary>
    public Task ReadyTask => _cs?.Task ?? Task.CompletedTask;

    /// <summary>Adds a token (the same object may be added more than once; each needs its own removal).</summary>
    public Registration AddToken(object token)
    {
        if (_tokens.Count == 0)
        {
            _cs ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _parent?.AddToken(this);
        }

        _tokens.Add(token);
        return new Registration(this, token);
    }

    /// <summary>Removes one occurrence of the token; nothing when it is not held.</summary>
    public void RemoveToken(object token)
    {
        if (!_tokens.Remove(token) || _tokens.Count > 0)
        {
            return;
        }

        var cs = _cs;
        _cs = null;
        cs?.TrySetResult();
        _eventSender.SendEmptyEvent<ServicesAreReadyGameEvent>();
        _parent?.RemoveToken(this);
    }

    /// <summary>A held token; disposing it removes the token once.</summary>
    public struct Registration : IDisposable
    {
        private ReadinessService? _readinessService;
        private readonly object _token;

        internal Registration(ReadinessService readinessService, object token)
        {
            _readinessService = readinessService;
            _token = token;
        }

        public void Dispose()
        {
            var service = _readinessService;
            _readinessService = null;
            service?.RemoveToken(_token);
        }
    }
}
