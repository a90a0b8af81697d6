using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car that takes the player's input.
/// </summary>
public struct InputFocusTagEcs : IComponentData
{
}
