using Veltrand.Core.Data;
using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Starts a tutorial when the track loads; bakes to StartTutorialCommandEcs.
/// </summary>
public sealed class StartTutorialAuthoring : IComponentData
{
    /// <summary>Id of the tutorial's data asset.</summary>
    public Id128 TutorialDataObject;
}
