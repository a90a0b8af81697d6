namespace Veltrand.Engine.Entities.Scenes;

/// <summary>The loaded template's root entity, added next to <see cref="TemplateLoadRequest"/>.</summary>
public struct TemplateLoadResult : IComponentData
{
    public Entity Template;
}
