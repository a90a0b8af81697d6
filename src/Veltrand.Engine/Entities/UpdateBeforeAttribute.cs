namespace Veltrand.Engine.Entities;

/// <summary>The system runs before <see cref="SystemType"/>, a member of the same group.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class UpdateBeforeAttribute(Type systemType) : Attribute
{
    public Type SystemType { get; } = systemType;
}
