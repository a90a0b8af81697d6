namespace Veltrand.Core;

/// <summary>The game's marker for the container's once-after-build callback.</summary>
public interface IInitializable : Engine.DependencyInjection.IInitializable
{
}
