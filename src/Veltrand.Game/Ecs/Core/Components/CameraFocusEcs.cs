using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car the race camera follows.
/// </summary>
public struct CameraFocusEcs : IComponentData
{
}
