using Veltrand.Engine.Entities;

namespace Veltrand.CoreGamePlay.Ecs.Components;

/// <summary>Marks an entity that carries a game-state tag (countdown, race, race finished); read by no system.</summary>
public struct GameStateEcs : IComponentData
{
}
