/*
 * Runs the six-car race-visuals scene for 960 frames and counts what its event bus reports. The
 * test waits for the cars to appear, subscribes to the state, impact, speed and minimap events,
 * and lets the handlers fill local counters while the host steps. After the loop it compares those
 * counters with the number of frames. Last, it updates three presentation and monitoring systems
 * directly to measure their allocations.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Presentation.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>"--scene race-visuals": six scripted cars through the race, heard by the presentation's listeners.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class RaceVisualsSceneTests
{
    [Fact]
    public void Six_scripted_cars_report_their_state_every_frame_hit_walls_and_feed_speed_and_minimap()
    {
        DataFixtures.UseStarterData();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene("race-visuals/six");
            var scene = host.Scenes.FindComponent<RaceVisualsScene>()!;
            for (var frame = 0; frame < 600 && scene.DrivenCars.Count == 0; frame++)
            {
                host.RunFrame(1.0 / 60);
            }

            Assert.Equal(6, scene.DrivenCars.Count);
            // Subscribing only after the waiting loop keeps events of the earlier frames out of
            // the counters, which are compared with exactly 960 frames.
            var bus = (IGameEventListener)scene.RaceWorld!.Broker;
            var states = new List<int>();
            var tokens = new HashSet<object>();
            var impacts = 0;
            var speeds = 0;
            var minimaps = 0;
            var braking = false;
            bus.Subscribe<RaceCarStateGameEvent>(e =>
            {
                tokens.Add(e.CarToken!);
                braking |= e.BrakePedal > 0 && e.Wheels.Count == 4;
            });
            bus.Subscribe<CarImpactGameEvent>(e => impacts += e.CarTokenA is null ? 0 : 1);
            bus.Subscribe<CurrentSpeedGameEvent>(_ => speeds++);
            // A minimap event counts only when it holds five positions, the six cars less the
            // player's, so the total reaches 960 only if the rivals are complete throughout.
            bus.Subscribe<MinimapStateGameEvent>(e => minimaps += e.EnemiesPositions.Length == 5 ? 1 : 0);
            var burned = false;
            for (var frame = 0; frame < 16 * 60; frame++)
            {
                var before = tokens.Count;
                tokens.Clear();
                host.RunFrame(1.0 / 60);
                // The set was emptied before the frame, so this is the number of different cars
                // that reported in it. A car reporting twice counts once and cannot hide a missing
                // one.
                states.Add(tokens.Count);
                var m = scene.World!.EntityManager;
                var lead = scene.DrivenCars[0];
                if (m.HasComponent<NitroActivatedTagEcs>(lead))
                {
                    var parts = m.GetComponent<NOS_VFX_Ecs>(lead);
                    // Both conditions must hold in the same frame of the lead car's burn: the
                    // first nitro part enabled and the first flame disabled. Once seen, the result
                    // stays true.
                    burned |= m.IsEnabled(parts.NOS_Entitys[0]) && !m.IsEnabled(parts.Flame_Entitys[0]);
                }
            }

            Assert.All(states, count => Assert.Equal(6, count));
            Assert.True(braking, "no car state reported the timeline's braking");
            Assert.True(impacts > 0, "no impact at the script's wall hits");
            Assert.Equal(16 * 60, speeds);
            Assert.Equal(16 * 60, minimaps);
            Assert.True(burned, "the nitro parts never replaced the flames during the burn");
            Assert.Contains("minimap: 5 rivals", scene.OverlayText);

            // The presentation with its listeners, and the per-frame stop lights and speed, allocate nothing.
            var world = scene.World!;
            var group = world.GetExistingSystem<Veltrand.Ecs.Core.Systems.CarPresentationSystemGroup>();
            var stopLights = world.GetExistingSystem<Veltrand.Ecs.Presentation.Systems.CarStopLightsSystem>();
            var speed = world.GetExistingSystem<Veltrand.Ecs.Core.Systems.CarSpeedMonitorSystem>();
            // The systems are looked up beforehand so that only their updates are measured. This
            // runs after the counter checks because extra updates may raise more events, which
            // would spoil the one-per-frame totals.
            Assert.Equal(0, Allocations.SteadyState(() =>
            {
                group.Update();
                stopLights.Update();
                speed.Update();
            }));
        }
        finally
        {
            host.Scenes.Dispose();
        }
    }
}
