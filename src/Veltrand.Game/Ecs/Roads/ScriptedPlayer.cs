using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// The player of headless runs: steers the player's car through an on-screen stick on
/// <see cref="StickPath"/>, so its steering takes the same way through the input layer, the car input and the
/// player's controller as a person's thumb on a pad. The law reads the road at the front axle: the lane shift
/// there and the heading against the road a little ahead; the car accelerates by itself. Call
/// <see cref="Steer"/> once a frame before the world's frame. Main thread only; a frame allocates nothing.
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>The control the stick writes.</summary>
    public const string StickPath = "<Gamepad>/leftStick/x";

    private const float HeadingGain = 2.2f;
    private const float ShiftGain = 0.12f;
    private const float PreviewTime = 0.4f;
    private const float LeastPreview = 6f;

    private readonly OnScreenStick _stick;
    private EntityManager? _manager;
    private EntityQuery _players = null!;
    private EntityQuery _roads = null!;

    private ScriptedPlayer(OnScreenStick stick) => _stick = stick;

    /// <summary>The value written last, −1..1 (positive right).</summary>
    public float Value { get; private set; }

    /// <summary>A player with its stick on a new child of <paramref name="parent"/>, following no pointer.</summary>
    public static ScriptedPlayer Create(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = parent.CreateChild("scripted player");
        holder.SetActive(false);
        var stick = holder.AddComponent<OnScreenStick>();
        stick.ControlPath = StickPath;
        stick.TracksPointer = false;
        holder.SetActive(true);
        stick.OnPointerDown(Vector2.Zero);
        return new ScriptedPlayer(stick);
    }

    /// <summary>
    /// The stick (−1..1, positive right) that brings a car bound at <paramref name="bound"/> with pose
    /// <paramref name="pose"/> onto the centre line: against its heading relative to the road ahead and its lane shift.
    /// </summary>
    public static float Steering(RoadBlob road, in RoadBoundEcs bound, in LocalToWorld pose)
    {
        ArgumentNullException.ThrowIfNull(road);
        var preview = MathF.Max(LeastPreview, bound.LaneSpeed * PreviewTime);
        var ahead = road.EvaluateFrameOnCurve(bound.PosOnRoad.Distance + preview);
        var heading = SignedHorizAngle(ahead.Dir, pose.Forward);
        var steering = -((HeadingGain * heading) + (ShiftGain * bound.LaneShift));
        return float.IsNaN(steering) ? 0f : Math.Clamp(steering, -1f, 1f);
    }

    /// <summary>Moves the stick for the player's car of <paramref name="manager"/>'s world; centred while there is none.</summary>
    public void Steer(EntityManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (!ReferenceEquals(manager, _manager))
        {
            _manager = manager;
            _players = manager.Query().WithAll<CarEcs, PlayerTagEcs, RoadBoundEcs, LocalToWorld>().Build();
            _roads = manager.Query().WithAll<RoadEcs>().Build();
        }

        var value = 0f;
        if (!_players.IsEmpty && !_roads.IsEmpty)
        {
            var car = _players.GetSingletonEntity();
            var road = manager.GetComponent<RoadEcs>(_roads.GetSingletonEntity()).RoadBlob.Value;
            value = Steering(road, manager.GetComponent<RoadBoundEcs>(car), manager.GetComponent<LocalToWorld>(car));
        }

        Value = value;
        _stick.OnDrag(new Vector2(value * _stick.MovementRange, 0f));
    }
}
