using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Color = Veltrand.Engine.Rendering.Color;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// Drives the cars of the <see cref="CarTestScene"/> beside it, once they are built, through the scripted driver:
/// they settle, speed up on their front wheels, turn right, brake hard and stand, then start again from where they
/// were built. Each wheel's ground contact is drawn as a green cross with its normal, its load as a blue bar
/// (1 m per 5 kN) and the friction impulses it applied in the last step as red (forward) and violet (side) lines
/// (1 m per 20 N·s), all from the contact point.
/// </summary>
public sealed class CarTestDrive : Component
{
    /// <summary>Fixed steps of each phase: settle, speed up, turn, brake, stand.</summary>
    public static readonly int[] Phases = [90, 180, 120, 120, 60];

    private const float NewtonsPerMetre = 5000;
    private const float NewtonSecondsPerMetre = 20;
    private const float CrossSize = 0.12f;
    private const float NormalLength = 0.4f;

    private static readonly Color ContactColor = Color.Green;
    private static readonly Color LoadColor = Color.Blue;
    private static readonly Color ForwardColor = Color.Red;
    private static readonly Color SideColor = new(0.6f, 0.2f, 1f);

    private readonly List<(Entity Car, Vector3 Start, uint Front)> _cars = [];
    private CarTestScene? _scene;
    private long _firstStep;

    /// <summary>Motor torque on each front wheel while speeding up (N·m).</summary>
    [SerializeField]
    public float MotorTorque { get; set; } = 350;

    /// <summary>Steering angle of the front wheels while turning (radians, positive to the right).</summary>
    [SerializeField]
    public float SteeringAngle { get; set; } = 0.3f;

    /// <summary>Where the lines go; the host's unless a test gives its own.</summary>
    public DebugLines Lines { get; set; } = DebugLines.Shared;

    /// <summary>The phase the drive is in (an index of <see cref="Phases"/>); −1 until the cars are built.</summary>
    public int Phase { get; private set; } = -1;

    protected override void Awake() => _scene = SceneObject.GetComponent<CarTestScene>();

    protected override void LateUpdate()
    {
        if (_scene is not { IsReady: true, World: { } world })
        {
            return;
        }

        var manager = world.EntityManager;
        if (_cars.Count == 0)
        {
            Begin(world);
        }

        var step = (int)(world.FixedStep.StepCount - _firstStep);
        var round = Phases.Sum();
        if (step >= round)
        {
            // Back where they were built, wheels just touching, and round again.
            foreach (var (car, start, _) in _cars)
            {
                ScriptedCars.Drop(world, car, 0, start.X, start.Z);
            }

            _firstStep = world.FixedStep.StepCount;
            step = 0;
        }

        Phase = PhaseAt(step);
        foreach (var (car, _, front) in _cars)
        {
            manager.SetComponent(car, Phase switch
            {
                1 => new ScriptedDriveEcs { MotorTorque = MotorTorque, DrivenWheels = front },
                2 => new ScriptedDriveEcs { MotorTorque = MotorTorque / 2, DrivenWheels = front, SteeringAngle = SteeringAngle },
                3 => new ScriptedDriveEcs { Brake = 1 },
                _ => default,
            });
            foreach (var item in manager.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan())
            {
                DrawWheel(manager, item.Wheel);
            }
        }
    }

    private static int PhaseAt(int step)
    {
        for (var i = 0; i < Phases.Length; i++)
        {
            step -= Phases[i];
            if (step < 0)
            {
                return i;
            }
        }

        return Phases.Length - 1;
    }

    private void Begin(World world)
    {
        var manager = world.EntityManager;
        world.AddSystem(new ScriptedDriverSystem());
        foreach (var car in manager.Query().WithAll<CarEcs, WheelUnitRefItemEcs>().Build().ToEntityArray())
        {
            manager.AddComponent(car, new ScriptedDriveEcs());
            foreach (var item in manager.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan().ToArray())
            {
                manager.AddComponent(item.Wheel, new WheelImpulsesEcs());
            }

            _cars.Add((car, manager.GetComponent<LocalTransform>(car).Position, ScriptedCars.FrontWheels(manager, car)));
        }

        _firstStep = world.FixedStep.StepCount;
    }

    private void DrawWheel(EntityManager manager, Entity wheel)
    {
        if (!manager.IsComponentEnabled<GroundContactEcs>(wheel))
        {
            return;
        }

        var contact = manager.GetComponent<GroundContactEcs>(wheel);
        var p = contact.WorldPoint;
        Vector3 normal = contact.WorldNormal;
        Lines.Add(p - new Vector3(CrossSize, 0, 0), p + new Vector3(CrossSize, 0, 0), ContactColor, depthTest: false);
        Lines.Add(p - new Vector3(0, 0, CrossSize), p + new Vector3(0, 0, CrossSize), ContactColor, depthTest: false);
        Lines.Add(p, p + (normal * NormalLength), ContactColor, depthTest: false);
        if (!manager.IsComponentEnabled<IsOnGroundTagEcs>(wheel))
        {
            return;
        }

        // The load bar stands beside the normal, on the wheel's outer side, so the two do not hide each other.
        var axle = Vector3.Transform(Vector3.UnitX, manager.GetComponent<WorldRotationEcs>(wheel).Value);
        var outward = manager.GetComponent<WheelUnitEcs>(wheel).IsRightSided ? axle : -axle;
        var foot = p + (outward * 0.1f);
        Lines.Add(foot, foot + (normal * (manager.GetComponent<SprungForceEcs>(wheel).Value / NewtonsPerMetre)), LoadColor, depthTest: false);
        var impulses = manager.GetComponent<WheelImpulsesEcs>(wheel);
        Lines.Add(p, p + (impulses.Forward / NewtonSecondsPerMetre), ForwardColor, depthTest: false);
        Lines.Add(p, p + (impulses.Side / NewtonSecondsPerMetre), SideColor, depthTest: false);
    }
}
