namespace Veltrand.Engine.Scenes;

/// <summary>
/// Marks a field or property of a component that scene and template files may set, under the member's own
/// name. Only marked members are read from files; a file naming any other member is an error. A private field
/// that only files set needs an initializer (<c>private string _sceneName = "";</c>) to keep the compiler quiet.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute;
