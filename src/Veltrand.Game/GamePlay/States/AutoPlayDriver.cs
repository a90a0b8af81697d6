using Veltrand.Ecs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.States;

/// <summary>
/// The unattended player's hands on the car: the scripted player steers, and the brake is tapped above
/// a cruising speed (the car accelerates by itself and would leave the road in the first tight turn). Does
/// nothing while no race world runs. Call <see cref="Frame"/> once a frame before the frame runs. Main thread only.
/// </summary>
public sealed class AutoPlayDriver
{
    /// <summary>Lane speed (m/s) above which the brake is tapped by default: every starter turn holds at it.</summary>
    public const float DefaultCruise = 22f;

    private const string BrakePath = "<Keyboard>/s";

    private readonly SimulationWorldService _worlds;
    private readonly ScriptedPlayer _player;
    private readonly OnScreenButton _brake;
    private readonly float _cruise;
    private EntityManager? _manager;
    private EntityQuery _players = null!;

    /// <param name="holder">Where the driver's stick and brake live (a kept object).</param>
    /// <param name="worlds">The race worlds.</param>
    /// <param name="cruise">Lane speed (m/s) above which the brake is tapped.</param>
    public AutoPlayDriver(SceneObject holder, SimulationWorldService worlds, float cruise = DefaultCruise)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(worlds);
        _worlds = worlds;
        _cruise = cruise;
        _player = ScriptedPlayer.Create(holder);
        _brake = OnScreenKey(holder, "brake", BrakePath);
    }

    /// <summary>An on-screen button on a new child of <paramref name="holder"/> writing <paramref name="path"/>, following no pointer.</summary>
    public static OnScreenButton OnScreenKey(SceneObject holder, string name, string path)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var child = holder.CreateChild(name);
        child.SetActive(false);
        var key = child.AddComponent<OnScreenButton>();
        key.ControlPath = path;
        key.TracksPointer = false;
        child.SetActive(true);
        return key;
    }

    public void Frame()
    {
        if (_worlds.World is not { IsDisposed: false } world)
        {
            return;
        }

        _player.Steer(world.EntityManager);
        HoldCruise(world.EntityManager);
    }

    // A tap (a frame down, a frame up) starts one timed brake.
    private void HoldCruise(EntityManager manager)
    {
        if (!ReferenceEquals(manager, _manager))
        {
            _manager = manager;
            _players = manager.Query().WithAll<CarEcs, PlayerTagEcs, RoadBoundEcs>().Build();
        }

        if (_brake.IsHeld)
        {
            _brake.OnPointerUp();
        }
        else if (!_players.IsEmpty && manager.GetComponent<RoadBoundEcs>(_players.GetSingletonEntity()).LaneSpeed > _cruise)
        {
            _brake.OnPointerDown(System.Numerics.Vector2.Zero);
        }
    }
}
