namespace Veltrand.Engine.Entities;

/// <summary>
/// Marks an entity template: queries skip it unless they include templates, and
/// <see cref="EntityManager.Instantiate"/> copies it (without this tag) together with its linked group.
/// </summary>
public struct TemplateTag : IComponentData
{
}
