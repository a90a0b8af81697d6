namespace Veltrand.Engine.Entities;

/// <summary>The last phase of a frame.</summary>
[DisableAutoCreation]
public sealed class PresentationSystemGroup : ComponentSystemGroup
{
}
