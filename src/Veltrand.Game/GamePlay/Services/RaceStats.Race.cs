/*
 * Follows a race from its start event to the player's finish. OnRaceStarted derives the checkpoint
 * distances from TrackLength, so the track set-up has to write that first. Each car state then
 * passes through TrackProgress, which checks the player's checkpoints, and after it
 * MirrorCarState, which copies the state into the car's record. OnCarFinished stamps finishing
 * times until the player's own finish calls FinishRace, which places the remaining cars, hands
 * over the result and clears the records. From then on IsRaceFinished keeps car states out until a
 * loading state resets it.
 */
using Veltrand.Analytics;
using Veltrand.Ecs;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.GamePlay.Services;

public sealed partial class RaceStats
{
    private static readonly string[] CheckpointNames = ["25%", "50%", "75%"];

    // Game-funnel sub-steps of each checkpoint: (2, first race) then (4, second race) and (5, ...).
    private static readonly (int FirstRace, int SecondRace)[] CheckpointFunnelSteps = [(6, 4), (7, 5), (8, 6)];

    private void OnRaceStarted(RaceStartedGameEvent evt)
    {
        _raceStartTimestamp = _metaTime.Time;
        // Emptied here and not in Clear, so the order stays readable after the race until the next
        // start.
        _finishingOrder.Clear();
        _fpsCounter?.StartRecording();
        NitroCount = 0;
        Checkpoint25 = TrackLength * 0.25f;
        Checkpoint50 = TrackLength * 0.5f;
        Checkpoint75 = TrackLength * 0.75f;

        // Stays until the race session finds a tutorial trigger for it; one is enough.
        if (DefaultWorld.Current is { IsDisposed: false } world && !world.EntityManager.HasSingleton<CmdSetupTutorialCheckpointsEcs>())
        {
            world.EntityManager.CreateSingleton(default(CmdSetupTutorialCheckpointsEcs));
        }

        // Opens the checkpoint check. Before this the distances are still zero or the previous
        // race's, and a car at distance 0 would already pass a checkpoint at 0.
        _distanceSet = true;
        // Found only if a car state has already marked a record as the player's; otherwise the
        // event goes out with a null car.
        RovakDesc? player = null;
        foreach (var racer in _order)
        {
            if (racer.IsPlayer)
            {
                player = racer.Car;
                break;
            }
        }

        _sender.SendEvent<RaceStartedAnalyticsGameEvent>(e =>
        {
            e.Car = player;
            e.Race = _racesManager?.CurrentRace;
            e.FastRace = _racesManager?.CurrentFastRace;
            e.Tournament = _racesManager?.CurrentTournament;
        });
    }

    // Runs before the mirror: a record counts as the player's only from the event after its first.
    private void TrackProgress(RaceCarStateGameEvent evt)
    {
        if (IsRaceFinished || evt.Car is not { } car)
        {
            return;
        }

        var racer = GetRacer(car);
        if (racer.IsPlayer && !racer.IsFinished)
        {
            // Written ahead of the mirror because the checkpoint check reads the distance from the
            // record.
            racer.Distance = evt.Distance;
            racer.Time = _time.Time;
            CheckCheckpoints(racer);
        }
    }

    private void MirrorCarState(RaceCarStateGameEvent evt)
    {
        // After the finish the records are cleared, and GetRacer would make new ones, with
        // companions, for cars still sending states.
        if (IsRaceFinished || evt.Car is not { } car)
        {
            return;
        }

        var racer = GetRacer(car);
        racer.CarToken = evt.CarToken;
        if (racer.Companion is { IsDestroyed: false } companion)
        {
            companion.Position = evt.Transform.Position;
            companion.Rotation = evt.Transform.Rotation;
        }

        racer.GroundPoint = evt.GroundPoint;
        racer.GroundNormal = evt.GroundNormal;
        racer.RoadDir = evt.RoadDir;
        racer.AccelerationPedal = evt.AccelerationPedal;
        racer.BrakePedal = evt.BrakePedal;
        racer.Velocity = evt.Velocity;
        racer.Gear = evt.Gear;
        racer.GearFactor = evt.GearFactor;
        racer.EngineRpm = evt.EngineRpm;
        racer.Nitro = evt.Nitro;
        racer.IsPlayer = evt.IsPlayer;
        // A finished car keeps its finishing time, which decides its place, while its other values
        // go on following the car.
        if (!racer.IsFinished)
        {
            racer.Distance = evt.Distance;
            racer.Time = _time.Time;
        }

        if (racer.Nitro is { Activated: true } && racer.IsPlayer)
        {
            NitroCount++;
        }
    }

    private void CheckCheckpoints(Racer racer)
    {
        if (!_distanceSet)
        {
            return;
        }

        // No early exit: on a 1000 m track, a step from 200 m to 600 m reports 25% and 50% in the
        // same call, in that order.
        for (var i = 0; i < CheckpointNames.Length; i++)
        {
            if (racer.Distance < CheckpointDistance(i) || racer.HasPassed(i))
            {
                continue;
            }

            ReportCheckpoint(racer.Car, i);
            racer.SetPassed(i);
        }
    }

    // Apart from the per-frame check, so that the event's closure is made only when a checkpoint is passed.
    private void ReportCheckpoint(RovakDesc car, int checkpoint)
    {
        // Checkpoint 1 (50%) gives (7, 5), sent as (2, 7), (4, 5) and (5, 5).
        var (firstRace, secondRace) = CheckpointFunnelSteps[checkpoint];
        FunnelState.Game.SendFunnelEvent(2, firstRace);
        FunnelState.Game.SendFunnelEvent(4, secondRace);
        FunnelState.Game.SendFunnelEvent(5, secondRace);
        var name = CheckpointNames[checkpoint];
        var duration = _metaTime.Time - _raceStartTimestamp;
        _sender.SendEvent<RaceCheckpointClearedEvent>(e =>
        {
            e.Car = car;
            e.Race = _racesManager?.CurrentRace;
            e.FastRace = _racesManager?.CurrentFastRace;
            e.Tournament = _racesManager?.CurrentTournament;
            e.Checkpoint = name;
            e.Duration = duration;
        });
    }

    /// <summary>
    /// Read afresh at each check, so a checkpoint moved by the tutorial counts from the next car
    /// state.
    /// </summary>
    private float CheckpointDistance(int index) => index switch
    {
        0 => Checkpoint25,
        1 => Checkpoint50,
        _ => Checkpoint75,
    };

    private void OnCarFinished(CarFinishedRaceGameEvent evt)
    {
        if (evt.MetaCar is not { } car)
        {
            return;
        }

        if (!_finishingOrder.Contains(car))
        {
            _finishingOrder.Add(car);
        }

        // Cars arriving after the player still join the finishing order, but their times were
        // already assigned by FinishRace.
        if (IsRaceFinished)
        {
            return;
        }

        var racer = GetRacer(car);
        racer.Time = _time.Time;
        racer.IsFinished = true;
        racer.Distance = TrackLength;
        if (racer.IsPlayer)
        {
            FinishRace();
        }
    }

    private void FinishRace()
    {
        IsRaceFinished = true;
        _distanceSet = false;
        _time.RaceFinished();
        RaceEndTime = _time.Time;

        // Cars still on the road finish behind, a second apart, the one that got farthest first (stable on ties).
        var time = RaceEndTime;
        foreach (var racer in _order.Where(r => !r.IsFinished).OrderByDescending(r => r.Distance).ToList())
        {
            // With the player home at 60 s, cars at 900 m and 800 m get 61 s and 62 s.
            time += TimeSpan.FromSeconds(1);
            racer.IsFinished = true;
            racer.Time = time;
            racer.Distance = TrackLength;
        }

        FunnelState.Game.SendFunnelEvent(2, 9);
        FunnelState.Game.SendFunnelEvent(4, 7);
        FunnelState.Game.SendFunnelEvent(5, 7);
        // Needs the times assigned above and the records that Clear removes below.
        var result = BuildResult();
        if (_racesManager != null)
        {
            _racesManager.HandleRaceFinished(result);
        }
        else
        {
            Log.Warning("[racestats] the race finished with no races manager to pay it");
        }

        Clear();
    }

    private RaceResult BuildResult()
    {
        // Ranks by unrounded seconds; equal times keep the order in which the cars were first
        // seen.
        var ranked = _order.OrderBy(r => r.Time).ToList();
        // FindIndex gives -1 when no record is the player's, which makes PlayerPlace 0; real
        // places start at 1.
        var playerIndex = ranked.FindIndex(r => r.IsPlayer);
        var result = new RaceResult
        {
            PlayerPlace = playerIndex + 1,
            Race = _racesManager?.CurrentRace,
            FastRace = _racesManager?.CurrentFastRace,
            Tournament = _racesManager?.CurrentTournament,
            NitroCount = NitroCount,
        };

        if (_fpsCounter != null)
        {
            _fpsCounter.StopRecording();
            (result.AvgFps, result.MinFps) = _fpsCounter.GetFpsStatistics();
        }

        Log.Warning($"FpsStats: Average FPS: {result.AvgFps}, Min 1% FPS: {result.MinFps}");
        for (var i = 0; i < ranked.Count; i++)
        {
            result.Racers.Add(new RaceResult.RacerStats { Car = ranked[i].Car, IsPlayer = ranked[i].IsPlayer, Time = ranked[i].Time, Place = i + 1 });
        }

        return result;
    }
}
