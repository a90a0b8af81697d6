namespace Veltrand.Engine.Scenes;

/// <summary>
/// Called for every component built from a scene file or template, after all serialized fields of the file
/// are set and before any component of it awakes: the place where a container injects dependencies.
/// Main thread.
/// </summary>
public interface IComponentInitializer
{
    void Initialize(Component component);
}
