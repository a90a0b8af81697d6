using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car crossed the finish.
/// </summary>
public struct CarFinishedTagEcs : IComponentData
{
}
