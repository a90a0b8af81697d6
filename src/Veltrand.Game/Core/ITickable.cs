namespace Veltrand.Core;

/// <summary>The game's marker for the container's per-frame callback.</summary>
public interface ITickable : Engine.DependencyInjection.ITickable
{
}
