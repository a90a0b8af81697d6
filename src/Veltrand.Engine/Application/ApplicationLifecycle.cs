using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Application;

/// <summary>The host's side of <see cref="IApplicationLifecycle"/>: the frame loop reports focus changes and the quit.</summary>
public sealed class ApplicationLifecycle : IApplicationLifecycle
{
    public bool HasFocus { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    /// <summary>True once the game asked to stop (<see cref="RequestQuit"/>); the host stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public event Action<bool>? FocusChanged;

    public event Action? Quitting;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Reports the window's focus; listeners hear only changes.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        if (hasFocus == HasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        foreach (var listener in Listeners(FocusChanged))
        {
            Run(() => ((Action<bool>)listener)(hasFocus), "focus");
        }
    }

    /// <summary>Reports the quit; listeners hear it once however often it is reported.</summary>
    public void NotifyQuit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        foreach (var listener in Listeners(Quitting))
        {
            Run((Action)listener, "quit");
        }
    }

    private static Delegate[] Listeners(Delegate? handlers) => handlers?.GetInvocationList() ?? [];

    private static void Run(Action listener, string what)
    {
        try
        {
            listener();
        }
        catch (Exception e)
        {
            Log.Exception($"[app] a {what} listener failed: {e.Message}", e);
        }
    }
}
