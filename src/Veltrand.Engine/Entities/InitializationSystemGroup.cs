namespace Veltrand.Engine.Entities;

/// <summary>The first phase of a frame.</summary>
[DisableAutoCreation]
public sealed class InitializationSystemGroup : ComponentSystemGroup
{
}
