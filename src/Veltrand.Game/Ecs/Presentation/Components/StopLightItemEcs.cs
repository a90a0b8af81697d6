using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Presentation.Components;

/// <summary>On a car body: one of its stop-light parts, lit while the car brakes.</summary>
public struct StopLightItemEcs : IBufferElementData
{
    public Entity ChildEntity;
}
