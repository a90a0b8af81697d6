using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Core.Services;

/// <summary>
/// Counted readiness tokens. The first token opens a not-ready period; removing the last one closes it and
/// sends <see cref="ServicesAreReadyGameEvent"/> once. With a parent, this service counts as one token of the
/// parent while it holds any. Main thread only.
/// </summary>
public sealed class ReadinessService(ReadinessService? parent, IGameEventSender eventSender)
{
    private readonly List<object> _tokens = [];
    private readonly ReadinessService? _parent = parent;
    private readonly IGameEventSender _eventSender = eventSender;
    private TaskCompletionSource? _cs;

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
