namespace Veltrand.Engine.Rendering;

/// <summary>
/// Marks an entity component as a per-entity override of the material property <see cref="Name"/> (a shader's
/// "_BaseColor", "_Intensity", ...). The component implements <see cref="IMaterialPropertyValue"/>; the entity
/// renderer reads it for the entities that carry it, and the material of the entity's <see cref="RenderMesh"/>
/// decides what the property does.
/// </summary>
[AttributeUsage(AttributeTargets.Struct, Inherited = false)]
public sealed class MaterialPropertyAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
