using Veltrand.Core.Data;
using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// A tutorial step trigger on the road; bakes to TutorialStepTriggerEcs with RequestPositionOnSplineEcs.
/// </summary>
public sealed class SplinePointBasedTutorialStepTriggerAuthoring : IComponentData
{
    /// <summary>Id of the tutorial's data asset.</summary>
    public Id128 TutorialDataObject;

    public int StepIndex;
}
