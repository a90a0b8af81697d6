using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Presentation.Components;

/// <summary>
/// On a car body: the rain effect objects of the scene side (scene objects, activated) and, by the same index, the
/// car's rain entities, shown when the car is built into a rainy race. Entity templates hold no scene objects: their
/// entries are null there, keeping the count, and only the entities show.
/// </summary>
public sealed class CarRainEcs : IComponentData
{
    public List<object?> ObjectsToEnable = [];

    public List<Entity> Entitys = [];
}
