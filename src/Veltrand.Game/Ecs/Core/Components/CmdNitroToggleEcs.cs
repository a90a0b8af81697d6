using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Command on a car: the player asks for nitro.
/// </summary>
public struct CmdNitroToggleEcs : IComponentData
{
}
