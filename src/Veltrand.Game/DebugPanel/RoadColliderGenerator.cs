using Veltrand.Engine.Scenes;

namespace Veltrand.DebugPanel;

/// <summary>Carries no behaviour: scenes keep references to it.</summary>
public sealed class RoadColliderGenerator : Component
{
}
