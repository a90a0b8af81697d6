using Veltrand.Engine.Scenes;

namespace Veltrand.SO.Events;

/// <summary>
/// A scene component that answers a channel with its designer-wired response while it is enabled: enabling
/// registers one callback bound to its own handler, disabling removes it again.
/// </summary>
public abstract class EventChannelListenerBase : Component
{
    /// <summary>The designers' note; never read at run time.</summary>
    [SerializeField]
    private string _description = string.Empty;

    public string Description => _description;
}
