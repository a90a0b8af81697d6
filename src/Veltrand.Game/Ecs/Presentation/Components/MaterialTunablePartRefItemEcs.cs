using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Presentation.Components;

/// <summary>On a car body: one of its parts whose material takes the skin's colours.</summary>
public struct MaterialTunablePartRefItemEcs : IBufferElementData
{
    public Entity ChildEntity;
}
