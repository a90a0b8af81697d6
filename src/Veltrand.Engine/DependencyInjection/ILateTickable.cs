namespace Veltrand.Engine.DependencyInjection;

/// <summary>Called once a frame on the main thread after every <see cref="ITickable"/>, in execution order.</summary>
public interface ILateTickable
{
    void LateTick();
}
