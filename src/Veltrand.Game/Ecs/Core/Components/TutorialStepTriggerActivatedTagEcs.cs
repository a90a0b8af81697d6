using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The player's car has passed this trigger.
/// </summary>
public struct TutorialStepTriggerActivatedTagEcs : IComponentData
{
}
