namespace Veltrand.Ecs.Core.Systems;

/// <summary>Where a member sits in its group: first band, the middle, or last band.</summary>
public enum FrameBand
{
    Middle,
    First,
    Last,
}
