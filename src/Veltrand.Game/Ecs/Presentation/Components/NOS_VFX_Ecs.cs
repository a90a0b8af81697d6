using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Presentation.Components;

/// <summary>On a car body: the parts shown while nitro burns, and the exhaust flames shown otherwise.</summary>
#pragma warning disable IDE1006 // The name is the component's own.
public sealed class NOS_VFX_Ecs : IComponentData
#pragma warning restore IDE1006
{
    public List<Entity> NOS_Entitys = [];

    public List<Entity> Flame_Entitys = [];
}
