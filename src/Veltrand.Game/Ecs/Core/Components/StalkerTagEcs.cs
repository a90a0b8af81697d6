using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// A bot that follows the last car in road order.
/// </summary>
public struct StalkerTagEcs : IComponentData
{
}
