using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Input;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>The player's test driver: the scripted player's steering law, turned into the keys the player would hold.</summary>
internal static class RaceDrivers
{
    /// <summary>Speed the player keeps under, m/s: the tutorial track's turns hold it.</summary>
    public const float Cruise = 22f;

    /// <summary>The keys the player holds this frame: right or left by the steering law, the brake when too fast.</summary>
    public static Key[] PlayerKeys(DeveloperRace race) => PlayerKeys(race.World);

    /// <inheritdoc cref="PlayerKeys(DeveloperRace)"/>
    public static Key[] PlayerKeys(World world)
    {
        var manager = world.EntityManager;
        var players = manager.Query().WithAll<CarEcs, PlayerTagEcs, RoadBoundEcs, LocalToWorld>().Build();
        if (players.IsEmpty || !manager.TryGetSingleton<RoadEcs>(out var road))
        {
            return [];
        }

        var car = players.GetSingletonEntity();
        var bound = manager.GetComponent<RoadBoundEcs>(car);
        var steering = ScriptedPlayer.Steering(road.RoadBlob.Value, bound, manager.GetComponent<LocalToWorld>(car));
        var keys = new List<Key>();
        if (steering > 0.1f)
        {
            keys.Add(Key.D);
        }
        else if (steering < -0.1f)
        {
            keys.Add(Key.A);
        }

        if (bound.LaneSpeed > Cruise + 2f)
        {
            keys.Add(Key.S);
        }

        return [.. keys];
    }
}
