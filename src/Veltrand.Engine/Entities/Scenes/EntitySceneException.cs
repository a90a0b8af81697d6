namespace Veltrand.Engine.Entities.Scenes;

/// <summary>A broken entity scene file; the message names the file and the entity, component or field.</summary>
public sealed class EntitySceneException(string message, Exception? inner = null) : Exception(message, inner)
{
}
