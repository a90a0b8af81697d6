/*
 * Checks two scene effects in a PresentationScene: car reports that move leaves, and a trigger box
 * that switches rain off. In the first test, reports over the bus fill numbered position and
 * velocity properties on the leaves effect. In the second, objects are moved by hand, and each
 * move needs a Frame() before the rain object's state is read.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.Presentation;
using Veltrand.GamePlay;
using Veltrand.VFX;

namespace Veltrand.Game.Tests.VFX;

public sealed class LeavesAndRainTests : IDisposable
{
    private readonly PresentationScene _scene = new(null, shippedContent: true);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void CarsStirTheLeavesByTheirOrderOfFirstReportAsFarAsTheEffectHasProperties()
    {
        var leaves = _scene.Instantiate("vfx/leaves").GetComponent<ParticleEffect>()!;
        var controller = _scene.Add<LeavesParticleController>((c, bus) => c.Inject(bus), c => c.Leaves = leaves);
        var cars = Enumerable.Range(0, 8).Select(i => new EntityToken { Entity = 10 + i }).ToArray();
        for (var round = 0; round < 2; round++)
        {
            foreach (var car in cars)
            {
                _scene.CarState(car, new RovakDesc(), e =>
                {
                    e.Transform.Position = new Vector3(car.Entity, 0, 0);
                    e.Velocity = new Vector3(0, 0, car.Entity);
                });
            }
        }

        Assert.Equal(8, controller.Cars.Count);
        // The slot follows the order of first report: entity 10 takes slot 0 and entity 15 slot 5.
        // Entities 16 and 17 are still tracked, but the effect has no property for slot 6, and
        // reporting them must not fail.
        Assert.Equal(new Vector3(10, 0, 0), leaves.GetVector3("CarPos0"));
        Assert.Equal(new Vector3(0, 0, 15), leaves.GetVector3("CarVel5"));
        Assert.False(leaves.HasVector3("CarPos6"));

        _scene.Destroyed(new EntityToken { Entity = 10 });
        Assert.Equal(7, controller.Cars.Count);
    }

    [Fact]
    public void RainGoesOffWhileATaggedBoxIsInsideTheTrigger()
    {
        var rain = _scene.Scene.CreateObject("rain");
        var tunnel = _scene.Scene.CreateObject("tunnel");
        var trigger = tunnel.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The box reaches 20 each way along z from the tunnel, so the camera is outside at -50 and
        // 30 and inside at 0.
        trigger.Size = new Vector3(10, 10, 40);
        tunnel.AddComponent<DisableOnTriggerEnter>().toDisable = [rain];
        var camera = _scene.Scene.CreateObject("camera");
        camera.Tag = DisableOnTriggerEnter.RainTag;
        camera.AddComponent<BoxCollider>();
        // This box stays at the origin, inside the trigger, without the tag. The rain staying on
        // in the first frame shows that the tag decides.
        var stranger = _scene.Scene.CreateObject("other");
        stranger.AddComponent<BoxCollider>();
        camera.LocalPosition = new Vector3(0, 0, -50);
        _scene.Frame();
        Assert.True(rain.ActiveSelf);

        camera.LocalPosition = Vector3.Zero;
        _scene.Frame();
        Assert.False(rain.ActiveSelf);

        camera.LocalPosition = new Vector3(0, 0, 30);
        _scene.Frame();
        Assert.True(rain.ActiveSelf);
    }
}
