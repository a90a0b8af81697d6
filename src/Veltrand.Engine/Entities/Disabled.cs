namespace Veltrand.Engine.Entities;

/// <summary>
/// Switches an entity off: ordinary queries skip it (a query that names this tag, or is built with
/// <see cref="EntityQueryBuilder.IncludeDisabled"/>, sees it) and the renderer does not draw it. Its components
/// keep their values. Set and clear it with <see cref="EntityManager.SetEnabled"/> or a command buffer's
/// <see cref="EntityCommandBuffer.SetEnabled"/>, on the entity alone or with its linked group.
/// </summary>
public struct Disabled : IComponentData
{
}
