namespace Veltrand.Engine.Entities;

/// <summary>A tag: bits only.</summary>
internal sealed class TagStore(ComponentType type, int capacity) : ComponentStore(type, capacity)
{
}
