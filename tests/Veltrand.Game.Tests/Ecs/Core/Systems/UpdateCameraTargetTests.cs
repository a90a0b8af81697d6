/*
 * Runs UpdateCameraTargetSystem alone in a presentation fixture and listens for
 * CameraTargetInfoGameEvent, keeping the fields each test needs. A car counts as followed once it
 * has both CameraFocusEcs and CameraSettingsEcs, which the tests add by hand. One test counts the
 * events over several frames, the other compares the contents of a single event.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>The race camera's target, reported once a frame for the first followed car.</summary>
public sealed class UpdateCameraTargetTests
{
    /// <summary>
    /// Over three frames, no followed car gives 0 events, and two give 3, not 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    public void OnlyTheFirstFollowedCarIsReportedEachFrame(int focusCars, int events)
    {
        using var world = new PresentationFixture(typeof(UpdateCameraTargetSystem));
        var seen = world.Listen<CameraTargetInfoGameEvent, object?>(e => e.TargetToken);
        var first = world.Car(new Vector3(1, 0, 0));
        var second = world.Car(new Vector3(5, 0, 0));
        foreach (var car in new[] { first, second }.Take(focusCars))
        {
            world.Manager.AddComponent<CameraFocusEcs>(car);
            world.Manager.AddComponent(car, new CameraSettingsEcs());
        }

        world.Frames(3);

        Assert.Equal(events, seen.Count);
        // The token must be the very object held by the first car. With no events this passes
        // trivially, so the count above carries that case.
        Assert.All(seen, token => Assert.Same(world.Manager.GetComponent<EntityToken>(first), token));
    }

    [Fact]
    public void TheReportCarriesTheCarsSettingsSkillVelocityAndPose()
    {
        using var world = new PresentationFixture(typeof(UpdateCameraTargetSystem));
        var seen = world.Listen<CameraTargetInfoGameEvent, (object? Settings, float Max, Vector3 Velocity, Vector3 Position, Quaternion Rotation)>(
            e => (e.CameraSettings, e.MaxSpeed, e.Velocity, e.BasePosition, e.BaseRotation));
        var car = world.Car(new Vector3(1, 2, 3));
        var settings = new CameraSettingsEcs { FollowOffset = new Vector3(0, 2, -6) };
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        world.Manager.AddComponent<CameraFocusEcs>(car);
        world.Manager.AddComponent(car, settings);
        world.Manager.SetComponent(car, new CarEcs { Skills = new CarSkills { MaxSpeed = 55f } });
        world.Manager.SetComponent(car, LocalTransform.FromPositionRotation(new Vector3(1, 2, 3), turn));

        world.Frames();

        var (sent, max, velocity, position, rotation) = Assert.Single(seen);
        Assert.Same(settings, sent);
        // The velocity (0, 0, 10) is not set in this test; it comes from the car the fixture
        // makes.
        Assert.Equal((55f, new Vector3(0, 0, 10), new Vector3(1, 2, 3)), (max, velocity, position));
        // The dot product of two unit quaternions is 1 when they match, which leaves room for
        // rounding.
        Assert.True(Quaternion.Dot(turn, rotation) > 0.99999f);
    }
}
