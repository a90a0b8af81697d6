/*
 * Checks two properties of the player input chain: it is deterministic, and it allocates nothing
 * once warm. For the first, Drive runs the same 180 frames twice, once from a script that is
 * recorded and once from the recorded frames, and the two traces must match. For the second, a
 * local step function changes keys and stick while allocations are counted.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Input;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

public class PlayerInputReplayAndAllocationTests
{
    [Fact]
    public void RecordedInputReplayedIntoAFreshWorldGivesTheSamePedalAndSteeringTrace()
    {
        RecordingInputBackend? recorder = null;
        // The recorder is assigned while this fixture is being constructed, and Drive has played
        // all its frames before the next line reads them. The two runs therefore can't be swapped
        // or interleaved.
        var recorded = Drive(new PlayerInputFixture(source: script => recorder = new RecordingInputBackend(script)), scripted: true);
        var replayed = Drive(new PlayerInputFixture(source: _ => new ScriptedInputBackend(recorder!.Frames)), scripted: false);

        Assert.Equal(recorded, replayed);
        // Equal traces would prove little if nothing happened, so the recording must also contain
        // real steering and a full brake with the accelerator released.
        Assert.Contains(recorded, s => s.Steering > 0.5f);
        Assert.Contains(recorded, s => s.Accel == 0f && s.Brake == 1f);
    }

    /// <summary>Three seconds of steering, a brake tap and a stick sweep; the pedals and steering of every step.</summary>
    private static List<(float Accel, float Brake, int Dir, float Steering)> Drive(PlayerInputFixture f, bool scripted)
    {
        using (f)
        {
            var car = f.PlayerCar();
            f.Speed(car, 20f);
            var trace = new List<(float, float, int, float)>();
            for (var frame = 0; frame < 180; frame++)
            {
                // On replay the script is left alone, since the devices read the recorded frames
                // instead.
                if (scripted)
                {
                    f.Input.Next.SetKey(Key.D, frame is > 10 and < 60);
                    f.Input.Next.SetKey(Key.S, frame == 70);
                    // The sweep starts at frame 101 with sin(10.1), about -0.63, so the stick
                    // jumps from rest instead of easing in.
                    f.Input.Next.SetGamepadAxis(GamepadAxis.LeftStickX, frame > 100 ? MathF.Sin(frame / 10f) : 0f);
                }

                f.Input.Frame();
                f.Mechanics.Step();
                var pedals = f.Mechanics.Ref<CarPedalsEcs>(car);
                trace.Add((pedals.AccelPedal, pedals.BrakePedal, pedals.Dir, f.Mechanics.Ref<SteeringEcs>(car).Value));
            }

            return trace;
        }
    }

    // The nitro key is left out: its event writes a log line by design.
    [Fact]
    public void TheInputChainAllocatesNothingPerStepWhileKeysStickAndBrakeChange()
    {
        using var f = new PlayerInputFixture();
        var car = f.PlayerCar();
        f.Speed(car, 20f);
        var frame = 0;
        void Step()
        {
            frame++;
            f.Input.Next.SetKey(Key.D, frame % 20 < 5);
            f.Input.Next.SetKey(Key.S, frame % 30 == 0);
            f.Input.Next.SetKey(Key.Digit3, frame % 25 == 0);
            f.Input.Next.SetGamepadAxis(GamepadAxis.LeftStickX, (frame % 9) / 9f);
            f.Input.Frame();
            f.Mechanics.Step();
        }

        // Spends first-use allocations before the measured batches.
        for (var i = 0; i < 120; i++)
        {
            Step();
        }

        Assert.Equal(0, Allocations.SteadyState(Step, framesPerBatch: 120));
        Assert.NotEqual(0f, f.Mechanics.Ref<SteeringEcs>(car).Value);
    }
}
