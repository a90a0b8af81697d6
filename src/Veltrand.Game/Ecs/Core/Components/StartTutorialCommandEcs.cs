using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Baked command: start a tutorial.
/// </summary>
public struct StartTutorialCommandEcs : IComponentData
{
    public string TutorialId;
}
