using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>A car driven by a <see cref="ScriptedTimeline"/> (with the scripted driver's controls). Nothing in a race carries it.</summary>
public sealed class ScriptedTimelineEcs : IComponentData
{
    public ScriptedTimeline Timeline { get; init; } = ScriptedTimeline.Showcase;
}
