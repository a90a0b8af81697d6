namespace Veltrand.Engine.Entities;

/// <summary>The system runs after <see cref="SystemType"/>, a member of the same group.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class UpdateAfterAttribute(Type systemType) : Attribute
{
    public Type SystemType { get; } = systemType;
}
