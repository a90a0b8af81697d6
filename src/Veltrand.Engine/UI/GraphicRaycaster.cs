using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>The hit-tester of a canvas or view: while it is disabled nothing under its object takes pointer hits.</summary>
public sealed class GraphicRaycaster : Component
{
}
