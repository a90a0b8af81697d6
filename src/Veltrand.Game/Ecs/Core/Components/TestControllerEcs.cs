using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Debugging: driven by the test controller.
/// </summary>
public struct TestControllerEcs : IComponentData
{
}
