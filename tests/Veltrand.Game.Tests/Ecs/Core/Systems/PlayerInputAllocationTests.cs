/*
 * Runs the player input chain through 120 warm-up steps with changing keys and stick, then
 * requires further batches of the same step to allocate nothing.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Input;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

public class PlayerInputAllocationTests
{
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

        // Two seconds of steps let each key pattern repeat at least four times, so that first-use
        // allocations fall before the measurement.
        for (var i = 0; i < 120; i++)
        {
            Step();
        }

        Assert.Equal(0, Allocations.SteadyState(Step, framesPerBatch: 120));
        // Guards against an empty pass: the scripted input must have reached the car.
        Assert.NotEqual(0f, f.Mechanics.Ref<SteeringEcs>(car).Value);
    }
}
