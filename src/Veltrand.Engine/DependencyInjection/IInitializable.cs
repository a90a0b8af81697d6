namespace Veltrand.Engine.DependencyInjection;

/// <summary>Called once on the main thread after its container has created every bound service, in execution order.</summary>
public interface IInitializable
{
    void Initialize();
}
