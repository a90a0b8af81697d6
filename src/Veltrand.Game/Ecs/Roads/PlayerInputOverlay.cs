using System.Globalization;
using System.Numerics;
using System.Text;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Color = Veltrand.Engine.Rendering.Color;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// Shows, beside a <see cref="CarDriveScene"/> the player drives, what the input makes of the keys, the pad and the
/// on-screen controls: the input singletons, the pedals, the driving direction and the steering values. The one-step
/// events stay on screen for a second after they happen, so a key press can be seen.
/// </summary>
public sealed class PlayerInputOverlay : Component
{
    // The text is rebuilt this often, not every frame; events are caught every frame.
    private const int TextFrames = 6;
    private const int EventFrames = 60;

    private CarDriveScene? _scene;
    private TextElement _text = null!;
    private string _events = "-";
    private int _eventAge;
    private int _frames;

    /// <summary>The overlay's current text.</summary>
    public string Text => _text.Text;

    /// <summary>The events shown now ("-" when none was seen lately).</summary>
    public string Events => _events;

    protected override void Awake()
    {
        _scene = SceneObject.GetComponent<CarDriveScene>();
        _text = SceneObject.CreateChild("input overlay").AddComponent<TextElement>();
        _text.FontSize = 20;
        _text.ScreenPosition = new Vector2(0.02f, 0.3f);
        _text.Color = Color.Yellow;
    }

    protected override void LateUpdate()
    {
        if (_scene is not { World: { } world } || _scene.DrivenCar.IsNull)
        {
            return;
        }

        var manager = world.EntityManager;
        if (!manager.TryGetSingleton<CarInputEcs>(out var input) || !manager.TryGetSingleton<CarInputEventsEcs>(out var events) || !manager.Exists(_scene.DrivenCar))
        {
            return;
        }

        if (Describe(events) is { } happened)
        {
            _events = happened;
            _eventAge = 0;
        }
        else if (++_eventAge > EventFrames)
        {
            _events = "-";
        }

        if (_frames++ % TextFrames == 0)
        {
            _text.Text = Describe(manager, _scene.DrivenCar, input, _events);
        }
    }

    /// <summary>The overlay's lines for the car and the input of the step.</summary>
    public static string Describe(EntityManager manager, Entity car, CarInputEcs input, string events)
    {
        var pedals = manager.GetComponent<CarPedalsEcs>(car);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"input  steering {input.Steering:+0.00;-0.00;0.00}{(input.IsButtonsSteering ? " (buttons)" : string.Empty)}  throttle {input.Acceleration:+0;-0;0}\n" +
            $"events {events}\n" +
            $"pedals accel {pedals.AccelPedal:0.00}  brake {pedals.BrakePedal:0.00}  handbrake {(pedals.IsHandBrake ? "on" : "off")}  Dir {pedals.Dir:+0;-0;0}\n" +
            $"steer  smoothed {manager.GetComponent<CarSmoothedInputEcs>(car).Steering:+0.00;-0.00;0.00}  value {manager.GetComponent<SteeringEcs>(car).Value:+0.00;-0.00;0.00}");
    }

    private static string? Describe(CarInputEventsEcs events)
    {
        if (!(events.LockDiff || events.AutoGearToggle || events.ReverseGear || events.RequestedGear.HasValue || events.ToggleCamera
            || events.ToggleIsAllWheelDrive || events.ToggleHandBrake || events.ToggleAccelLock || events.RespawnPlayer || events.Nitro))
        {
            return null;
        }

        var text = new StringBuilder();
        void Add(bool set, string name)
        {
            if (set)
            {
                text.Append(text.Length == 0 ? string.Empty : ", ").Append(name);
            }
        }

        Add(events.LockDiff, "LockDiff");
        Add(events.AutoGearToggle, "AutoGearToggle");
        Add(events.ReverseGear, "ReverseGear");
        Add(events.RequestedGear.HasValue, string.Create(CultureInfo.InvariantCulture, $"RequestedGear {events.RequestedGear}"));
        Add(events.ToggleCamera, "ToggleCamera");
        Add(events.ToggleIsAllWheelDrive, "ToggleIsAllWheelDrive");
        Add(events.ToggleHandBrake, "ToggleHandBrake");
        Add(events.ToggleAccelLock, "ToggleAccelLock");
        Add(events.RespawnPlayer, "RespawnPlayer");
        Add(events.Nitro, "Nitro");
        return text.ToString();
    }
}
