namespace Veltrand.Engine.Entities.Scenes;

/// <summary>
/// Asks for the entity template with this content id (an entity scene file marked as a template). When it is
/// in the world, <see cref="TemplateLoadResult"/> is added to the requesting entity. A template is loaded once
/// per world; later requests get the same root.
/// </summary>
public struct TemplateLoadRequest : IComponentData
{
    public UInt128 ContentId;
}
