namespace Veltrand.GamePlay.EcsComponents;

/// <summary>Makes <see cref="ServiceWrapper{TService}"/> components.</summary>
public static class ServiceWrapper
{
    /// <summary>A wrapper holding <paramref name="service"/>; null gives a wrapper whose service is null.</summary>
    public static ServiceWrapper<TService> Create<TService>(TService? service) => new() { Service = service };
}
