using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.GamePlay.Data;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>
/// Starter cars made by the car builder from the shipped data, on the car-test ground (or the scenes given),
/// driven by the scripted driver, with what the drive checks measure of them.
/// </summary>
internal sealed class StarterCarDrive : IDisposable
{
    /// <summary>The car-test scene's flat ground, with the simulation settings and the wheel-unit templates.</summary>
    public static readonly UInt128 FlatGround = UInt128.Parse("103fe655bb2545da84146ee609113e00", System.Globalization.NumberStyles.HexNumber);

    private static readonly string Content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;

    public StarterCarDrive()
    {
        DataFixtures.UseStarterData();
        Field = new StarterCarField(Content, [FlatGround], "drive test");
    }

    private StarterCarDrive(StarterCarField field) => Field = field;

    public static TheoryData<string> StarterCars => [.. StarterCarField.Models];

    public StarterCarField Field { get; }

    public EntityManager Manager => Field.Manager;

    /// <summary>The canyon's start with a starter car on each of its six spawn points, driving slowly ahead.</summary>
    public static StarterCarDrive OnCanyon(out IReadOnlyList<Entity> cars)
    {
        DataFixtures.UseStarterData();
        return new StarterCarDrive(StarterCarField.OnTrackStart(Content, "track_canyon", out cars));
    }

    /// <summary>The player's car of the starter model <paramref name="model"/>, built at <paramref name="position"/> facing +z.</summary>
    public Entity Spawn(string model, Vector3 position) => Field.Spawn([(model, position, Quaternion.Identity)])[0];

    public void Drop(Entity car, float height, float x = 0, float z = 0) => Field.Drop(car, height, x, z);

    public void Drive(Entity car, ScriptedDriveEcs drive) => Manager.SetComponent(car, drive);

    /// <summary>Sets the car moving along its own forward axis at <paramref name="speed"/>, without turning.</summary>
    public void Launch(Entity car, float speed) => Manager.SetComponent(car, new PhysicsVelocity { Linear = Forward(car) * speed });

    public Entity[] Wheels(Entity car) => [.. Manager.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan().ToArray().Select(w => w.Wheel)];

    public uint FrontWheels(Entity car) => Field.FrontWheels(car);

    public Vector3 Forward(Entity car) => Vector3.Transform(Vector3.UnitZ, Manager.GetComponent<LocalTransform>(car).Rotation);

    public Vector3 Up(Entity car) => Vector3.Transform(Vector3.UnitY, Manager.GetComponent<LocalTransform>(car).Rotation);

    public float ForwardSpeed(Entity car) => Vector3.Dot(Forward(car), Manager.GetComponent<PhysicsVelocity>(car).Linear);

    /// <summary>Radians from +z, positive towards +x: clockwise seen from above.</summary>
    public float Heading(Entity car)
    {
        var forward = Forward(car);
        return MathF.Atan2(forward.X, forward.Z);
    }

    public float Height(Entity car) => Manager.GetComponent<LocalTransform>(car).Position.Y;

    public float VerticalSpeed(Entity car) => Manager.GetComponent<PhysicsVelocity>(car).Linear.Y;

    public bool AllWheelsOnGround(Entity car) => Wheels(car).All(Manager.IsComponentEnabled<IsOnGroundTagEcs>);

    /// <summary>The wheels' summed load (N).</summary>
    public float Load(Entity car) => Wheels(car).Sum(w => Manager.GetComponent<SprungForceEcs>(w).Value);

    /// <summary>The body's dynamic mass (kg): the car's mass less the builder's body base.</summary>
    public float DynamicMass(Entity car) => 1 / Manager.GetComponent<PhysicsMass>(car).InverseMass;

    /// <summary>One fixed step per frame.</summary>
    public void Step(int count = 1) => Field.Frames(count);

    public void Dispose() => Field.Dispose();
}
