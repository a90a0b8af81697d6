/*
 * Steps the brake-light and nitro visuals by hand and compares which part entities are enabled
 * with an expected timeline. The stop-light tests update the world with step lengths of their own,
 * while the nitro tests use the helper's frames and make a race current when switching is
 * expected. NitroProbeSystem puts the nitro tag on and off, so its car and range are set before
 * the first frame.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Presentation.Components;
using Veltrand.Ecs.Presentation.Systems;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Game.Tests.Ecs.Presentation.Systems;

/// <summary>Stop lights on while braking and for half a second at least; nitro parts for flames one step after the nitro.</summary>
public sealed class StopLightsAndNitroTests
{
    // Frames of an eighth of a second: the times below are exact.
    private const double Frame = 0.125;

    /// <summary>
    /// Four frames make the half second, counted from the press and not from the release: presses
    /// of frames 4..5 and of 4 alone both stay lit through frame 8, exactly 0.5 s on, and are dark
    /// at 9. The range 0..-1 holds no frame, so that case never presses.
    /// </summary>
    public static TheoryData<string, float, int, int, string> Timelines() => new()
    {
        // case, pedal, first and last frame pressed: lit in frames 0..15 ('#' lit, '.' dark)
        { "a tap keeps them on half a second", 1f, 4, 5, "....#####......." },
        { "a long press goes out at release", 1f, 2, 9, "..########......" },
        { "the lightest touch counts", 0.01f, 4, 4, "....#####......." },
        { "never pressed", 0f, 0, -1, "................" },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Stop_lights_follow_the_brake_pedal_with_half_a_second_at_least(string name, float pedal, int from, int to, string lit)
    {
        using var world = new CarVisualsWorld(typeof(CarStopLightsSystem));
        var (car, lights) = world.Car(2);
        var buffer = world.Manager.AddBuffer<StopLightItemEcs>(car);
        foreach (var light in lights)
        {
            buffer.Add(new StopLightItemEcs { ChildEntity = light });
        }

        // Start lit, past the first half second of world time, so that a dark light is the system's doing.
        world.World.World.Update(1.0);
        var seen = new char[lit.Length];
        for (var frame = 0; frame < lit.Length; frame++)
        {
            // The hand brake is on in every frame, so the dark stretches also show that it does
            // not light the lamps.
            world.Manager.SetComponent(car, new CarPedalsEcs { BrakePedal = frame >= from && frame <= to ? pedal : 0f, IsHandBrake = true });
            world.World.World.Update(Frame);
            seen[frame] = world.Manager.IsEnabled(lights[0]) ? '#' : '.';
            Assert.Equal(world.Manager.IsEnabled(lights[0]), world.Manager.IsEnabled(lights[1]));
        }

        Assert.True(lit == new string(seen), $"{name}: {new string(seen)}");
    }

    /// <summary>
    /// The pedal is never touched, yet the light is on at 0.25 s and out only at 0.625 s. The bare
    /// car has no light buffer and must still be given its state component.
    /// </summary>
    [Fact]
    public void In_the_first_half_second_of_world_time_a_released_pedal_puts_nothing_out()
    {
        using var world = new CarVisualsWorld(typeof(CarStopLightsSystem));
        var (car, lights) = world.Car(1);
        world.Manager.AddBuffer<StopLightItemEcs>(car).Add(new StopLightItemEcs { ChildEntity = lights[0] });
        var (bare, _) = world.Car(0);

        world.World.World.Update(0.25);
        Assert.True(world.Manager.IsEnabled(lights[0]));
        world.World.World.Update(0.375);

        Assert.False(world.Manager.IsEnabled(lights[0]));
        Assert.True(world.Manager.HasComponent<CarStopLightsSystem.StopLightStateEcs>(bare));
    }

    [Fact]
    public void Nitro_parts_replace_the_flames_one_step_after_the_nitro_and_back()
    {
        var log = new CapturingLogSink();
        using var scope = Log.BeginScope(log);
        using var world = new CarVisualsWorld(typeof(NOS_VFX_System), typeof(NitroProbeSystem));
        world.Race(CarVisualsWorld.Mood());
        var (car, parts) = world.Car(4);
        world.Manager.AddComponent(car, new NOS_VFX_Ecs { NOS_Entitys = [parts[0], parts[1]], Flame_Entitys = [parts[2], parts[3]] });
        // New entities start enabled, so the nitro parts are switched off by hand to begin with
        // flames alone.
        world.Off(parts[0], parts[1]);
        var probe = world.World.World.GetExistingSystem<NitroProbeSystem>();
        probe.Car = car;
        probe.Burn = (3, 6);

        var shown = new List<string>();
        for (var step = 0; step < 9; step++)
        {
            world.Frames();
            // Both on or both off falls to the last arm, so the tuple's text shows up in the
            // failed comparison.
            shown.Add((world.Manager.IsEnabled(parts[0]), world.Manager.IsEnabled(parts[2])) switch
            {
                (true, false) => "nitro",
                (false, true) => "flames",
                var other => other.ToString(),
            });
        }

        // The tag is on in steps 3..5 (added by the mechanics, after the visuals of the same step).
        Assert.Equal(["flames", "flames", "flames", "flames", "nitro", "nitro", "nitro", "flames", "flames"], shown);
        // Flames show in six of the nine steps, but two messages are expected, so the system may
        // not log on every step.
        Assert.Equal(2, log.Lines.Count(l => l.Message == "Enable Flame_Entitys"));
    }

    /// <summary>
    /// The car has the nitro tag from the start, so it is the missing race that keeps the flame on
    /// for three frames; one frame after a race is made, the flame is out.
    /// </summary>
    [Fact]
    public void Without_a_current_race_or_with_empty_lists_nothing_is_switched()
    {
        using var world = new CarVisualsWorld(typeof(NOS_VFX_System));
        var (car, parts) = world.Car(2);
        world.Manager.AddComponent(car, new NOS_VFX_Ecs { NOS_Entitys = [parts[0]], Flame_Entitys = [parts[1]] });
        world.Manager.AddComponent<NitroActivatedTagEcs>(car);
        var (empty, _) = world.Car(0);
        world.Manager.AddComponent(empty, new NOS_VFX_Ecs());

        world.Frames(3);
        Assert.True(world.Manager.IsEnabled(parts[1]));

        world.Race(CarVisualsWorld.Mood());
        world.Frames();
        Assert.False(world.Manager.IsEnabled(parts[1]));
    }

    /// <summary>Stands in for the nitro systems: the burning tag on <see cref="Car"/> during steps [from, to).</summary>
    [DisableAutoCreation]
    [UpdateInGroup(typeof(CarMechanicsSystemGroup))]
    public sealed class NitroProbeSystem : SystemBase
    {
        private int _step;

        public Entity Car { get; set; }

        public (int From, int To) Burn { get; set; }

        protected override void OnUpdate()
        {
            // With Burn (3, 6) updates 3, 4 and 5 leave the tag on and update 6 takes it off.
            var burning = _step >= Burn.From && _step < Burn.To;
            if (burning && !EntityManager.HasComponent<NitroActivatedTagEcs>(Car))
            {
                EntityManager.AddComponent<NitroActivatedTagEcs>(Car);
            }
            else if (!burning)
            {
                // Runs on each step outside the range, so it also meets a car that has no tag, as
                // in steps 0 to 2.
                EntityManager.RemoveComponent<NitroActivatedTagEcs>(Car);
            }

            _step++;
        }
    }
}
