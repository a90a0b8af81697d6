namespace Veltrand.Engine.Entities;

/// <summary>
/// Gives a component or buffer type a per-entity enabled bit. Disabling keeps the data; queries skip
/// disabled components unless asked for them. Switching the bit is not a structural change and is allowed
/// while a query is being iterated.
/// </summary>
public interface IEnableableComponent
{
}
