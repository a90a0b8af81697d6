namespace Veltrand.Engine.Scenes;

/// <summary>
/// Marks a field or property of a component that scene and template files may set, under the member's own
/// name. Only marked members are read from files; a file naming any other member is an error.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute;
