namespace Veltrand.Engine.DependencyInjection;

/// <summary>Called once a frame on the main thread, in execution order, before the late ticks.</summary>
public interface ITickable
{
    void Tick();
}
