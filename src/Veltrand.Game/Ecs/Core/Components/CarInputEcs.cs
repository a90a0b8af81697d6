using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Singleton: the player's input of this step.
/// </summary>
public struct CarInputEcs : IComponentData
{
    /// <summary>Steering comes from buttons.</summary>
    public bool IsButtonsSteering;

    public float Steering;

    public float Acceleration;
}
