namespace Veltrand.Engine.DependencyInjection;

/// <summary>
/// Marks an injection method, field or property: the container fills it after construction (bound services),
/// when a template is instantiated (scene components) or on <see cref="DiContainer.Inject"/>. Base-class members
/// are injected before the derived class's. The game derives its own marker from this one.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public class InjectAttribute : Attribute;
