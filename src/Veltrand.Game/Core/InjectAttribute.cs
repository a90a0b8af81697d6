namespace Veltrand.Core;

/// <summary>The game's injection marker: injection methods, fields and properties filled by the container.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Engine.DependencyInjection.InjectAttribute
{
}
