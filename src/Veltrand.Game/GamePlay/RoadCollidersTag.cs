using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>Marks the road's collider objects in track scenes; the game reads nothing from it.</summary>
public sealed class RoadCollidersTag : Component
{
}
