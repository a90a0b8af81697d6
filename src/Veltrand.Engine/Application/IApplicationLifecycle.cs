namespace Veltrand.Engine.Application;

/// <summary>
/// The application's focus and quit notifications. Listeners run on the main thread inside the host's call;
/// one that throws is logged and the others still run.
/// </summary>
public interface IApplicationLifecycle
{
    bool HasFocus { get; }

    bool IsQuitting { get; }

    /// <summary>Raised when the window gains (true) or loses (false) focus; only on a change.</summary>
    event Action<bool>? FocusChanged;

    /// <summary>Asks the application to stop after this frame (a quit button); the quit is announced as usual.</summary>
    void RequestQuit();

    /// <summary>Raised once when the application is about to quit, before the services are disposed.</summary>
    event Action? Quitting;
}
