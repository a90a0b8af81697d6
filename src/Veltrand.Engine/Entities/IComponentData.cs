namespace Veltrand.Engine.Entities;

/// <summary>
/// Marks a component type. A struct with fields is plain data stored per entity; a struct without
/// instance fields is a tag (a bit per entity, no data); a class is a managed component that holds
/// references (a template instance gets a shallow copy, or <see cref="ICloneable.Clone"/> when implemented).
/// </summary>
public interface IComponentData
{
}
