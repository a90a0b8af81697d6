using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Input;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>
/// Test drivers for a whole race until the bot drivers exist: a steering law that aims at the centre line a
/// little ahead and keeps under a speed, used by <see cref="TestBotDriverSystem"/> (pedals and steering written
/// directly) and by <see cref="PlayerKeys"/> (the keys the player would hold).
/// </summary>
internal static class RaceDrivers
{
    /// <summary>Speed the drivers keep under, m/s: the tutorial track's turns hold it.</summary>
    public const float Cruise = 22f;

    private const float AimAhead = 15f;

    /// <summary>Steering in −1..1 (positive right) towards the centre line <see cref="AimAhead"/> m ahead of the car's road position.</summary>
    public static float Steering(RoadBlob road, in RoadBoundEcs bound, in LocalToWorld pose)
    {
        var target = road.EvaluateFrameOnCurve(bound.PosOnRoad.Distance + AimAhead).Position;
        var error = Heading(target - pose.Position) - Heading(pose.Forward);
        error = MathF.IEEERemainder(error, 2f * MathF.PI);
        return Math.Clamp(error * 2.5f, -1f, 1f);
    }

    /// <summary>The keys the player holds this frame: right or left by the steering law, the brake when too fast.</summary>
    public static Key[] PlayerKeys(DeveloperRace race)
    {
        var manager = race.World.EntityManager;
        var players = manager.Query().WithAll<CarEcs, PlayerTagEcs, RoadBoundEcs, LocalToWorld>().Build();
        if (players.IsEmpty || !manager.TryGetSingleton<RoadEcs>(out var road))
        {
            return [];
        }

        var car = players.GetSingletonEntity();
        var bound = manager.GetComponent<RoadBoundEcs>(car);
        var steering = Steering(road.RoadBlob.Value, bound, manager.GetComponent<LocalToWorld>(car));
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

    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z);
}
