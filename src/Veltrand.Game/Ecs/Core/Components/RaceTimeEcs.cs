using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Services;

namespace Veltrand.Ecs.Core.Components;

/// <summary>Singleton: the race clock (paused time excluded) while the race state is active; written only by RaceTimeSystem.</summary>
public struct RaceTimeEcs : IComponentData
{
    public RaceTime Value;
}
