using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.DebugPanel;

/// <summary>Writes its message to the log when called; designers wire it to events to trace them.</summary>
public sealed class LogActionDebugger : Component
{
    [SerializeField]
    public string message = string.Empty;

    public void Log() => Engine.Diagnostics.Log.Info(message);
}
