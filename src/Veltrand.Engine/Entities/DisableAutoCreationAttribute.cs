namespace Veltrand.Engine.Entities;

/// <summary>
/// Keeps a system out of worlds built from an assembly scan; it is created only when named explicitly.
/// Used for optional systems that ship compiled but are off by default.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DisableAutoCreationAttribute : Attribute
{
}
