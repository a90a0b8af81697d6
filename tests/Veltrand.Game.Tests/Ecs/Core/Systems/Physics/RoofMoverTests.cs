/*
 * Runs MoveCarRoofSystem on one car and one roof entity and checks the roof's transform after each
 * step. The constructor links the two through CarRoofEcs and gives the car a ground point with a
 * straight-up normal. Tests then turn the car, change the height or move the ground point, call
 * Step and read the Roof property, which fetches the current component each time.
 */
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Game.Tests.Ecs.Core.Systems.CarMechanics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>The roof object kept on the ground under its car, facing the car's heading.</summary>
public sealed class RoofMoverTests : IDisposable
{
    private static readonly Vector3 GroundPoint = new(1, 0.5f, 2);
    private static readonly Quaternion Yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    private readonly CarMechanicsFixture _fixture = new(typeof(MoveCarRoofSystem));
    private readonly Entity _car;
    private readonly Entity _roof;

    public RoofMoverTests()
    {
        _car = _fixture.Car();
        _roof = _fixture.Manager.CreateEntity();
        // The position and scale of 9 differ from anything the system should write, so an
        // untouched position shows up and so does an overwritten scale.
        _fixture.Manager.AddComponent(_roof, new LocalTransform { Position = new Vector3(9, 9, 9), Rotation = Quaternion.Identity, Scale = 9 });
        _fixture.Manager.AddComponent(_car, new CarRoofEcs { Roof = _roof, Height = 2 });
        _fixture.Manager.AddComponent(_car, new GroundPointEcs { Point = GroundPoint, Normal = MathUtils.NormVec3.CreateFromNorm(Vector3.UnitY) });
    }

    public void Dispose() => _fixture.Dispose();

    private LocalTransform Roof => _fixture.Manager.GetComponent<LocalTransform>(_roof);

    [Fact]
    public void On_flat_ground_the_roof_stands_upright_its_height_above_the_ground_point_facing_the_heading()
    {
        Turn(Yaw);

        _fixture.Step();

        Assert.Equal(GroundPoint + new Vector3(0, 2, 0), Roof.Position);
        // The dot product is the cosine of half the angle between the rotations, so this allows
        // about half a degree. It also asks for the same sign, as a negated quaternion would give
        // -1.
        Assert.True(Quaternion.Dot(Yaw, Roof.Rotation) > 0.99999f, Roof.Rotation.ToString());
        Assert.Equal(9f, Roof.Scale);
    }

    [Fact]
    public void A_car_rolling_or_pitching_in_place_leaves_the_roof_as_it_was()
    {
        Turn(Yaw);
        _fixture.Step();
        var level = Roof;

        // The right-hand factor applies first, so the car rolls about its own forward axis and
        // then yaws. Its heading stays at 0.5 rad.
        Turn(Yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f));
        _fixture.Step();
        Assert.True(Quaternion.Dot(level.Rotation, Roof.Rotation) > 0.99999f);

        // Pitching tilts the forward axis toward the ground, but its direction seen from above is
        // still the yaw.
        Turn(Yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f));
        _fixture.Step();
        Assert.True(Quaternion.Dot(level.Rotation, Roof.Rotation) > 0.99999f);
        Assert.Equal(level.Position, Roof.Position);
    }

    [Fact]
    public void A_roof_height_of_0_puts_the_roof_on_the_ground_point()
    {
        _fixture.Ref<CarRoofEcs>(_car).Height = 0;

        _fixture.Step();

        Assert.Equal(GroundPoint, Roof.Position);
    }

    [Fact]
    public void A_car_pointing_along_the_ground_normal_keeps_the_roofs_last_rotation()
    {
        Turn(Yaw);
        _fixture.Step();
        var before = Roof.Rotation;

        // A turn of -90° about x points the forward axis straight up, along the normal. Nothing
        // but rounding is left of it in the ground plane, so no heading can be taken from it.
        Turn(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        // The point moves too, to show that the position still follows while the rotation is held.
        _fixture.Ref<GroundPointEcs>(_car).Point = GroundPoint + Vector3.UnitX;
        _fixture.Step();

        Assert.Equal(before, Roof.Rotation);
        Assert.Equal(GroundPoint + Vector3.UnitX + new Vector3(0, 2, 0), Roof.Position);
        Assert.False(float.IsNaN(Roof.Rotation.W));
    }

    private void Turn(Quaternion rotation) => _fixture.Pose(_car, rotation, Vector3.Zero);
}
