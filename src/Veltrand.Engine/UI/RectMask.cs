using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>Clips everything under its object, drawing and hits alike, to its rectangle's screen bounds.</summary>
public sealed class RectMask : Component
{
}
