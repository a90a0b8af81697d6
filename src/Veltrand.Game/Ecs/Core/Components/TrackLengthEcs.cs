using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Singleton: signed road distance from start to finish.
/// </summary>
public struct TrackLengthEcs : IComponentData
{
    /// <summary>Metres.</summary>
    public float Value;
}
