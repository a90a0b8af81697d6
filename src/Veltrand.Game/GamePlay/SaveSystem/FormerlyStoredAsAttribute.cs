namespace Veltrand.GamePlay.SaveSystem;

/// <summary>An older name under which saves may still hold the field; read as well as the field's own name, never written.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class FormerlyStoredAsAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
