namespace Veltrand.Engine.DependencyInjection;

/// <summary>Called once per fixed step on the main thread, in execution order.</summary>
public interface IFixedTickable
{
    void FixedTick();
}
