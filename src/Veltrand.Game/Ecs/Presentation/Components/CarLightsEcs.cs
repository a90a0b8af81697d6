using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Presentation.Components;

/// <summary>On a car body: its light parts and, by the same index, each one's intensity when the camera follows the car.</summary>
public sealed class CarLightsEcs : IComponentData
{
    public List<Entity> Entitys = [];

    public List<float> Intensitys = [];
}
