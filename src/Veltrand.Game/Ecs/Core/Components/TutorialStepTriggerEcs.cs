using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Baked on tutorial trigger points.
/// </summary>
public struct TutorialStepTriggerEcs : IComponentData
{
    public string TutorialId;

    public int StepIndex;
}
