using System.Numerics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Input;

/// <summary>
/// A control drawn on the screen that actuates the control <see cref="ControlPath"/> names ("&lt;Keyboard&gt;/a")
/// on a virtual device of that layout, so actions bound to the path read it like the real device. While enabled
/// it holds the virtual device; disabled, it writes the control's default and gives the device back.
/// Pointer events come from the interface toolkit, or, with <see cref="TracksPointer"/>, from the touchscreen's
/// first touch (the mouse on the desktop) pressed inside <see cref="Area"/>.
/// </summary>
public abstract class OnScreenControl : Component
{
    private InputDevice? _device;
    private InputControl? _control;
    private bool _wasTouching;

    /// <summary>The one control written; a layout and control names, without wildcards or usages.</summary>
    [SerializeField]
    public string ControlPath { get; set; } = "";

    /// <summary>Where the control lies, as fractions of the window from the top-left corner.</summary>
    [SerializeField]
    public ViewportRect Area { get; set; } = new(0f, 0f, 0.1f, 0.1f);

    /// <summary>Follow the first touch by itself (no interface toolkit routes pointer events to it).</summary>
    [SerializeField]
    public bool TracksPointer { get; set; } = true;

    /// <summary>The control written, while enabled and the path names one.</summary>
    public InputControl? Control => _control;

    /// <summary>Whether a pointer holds the control now.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>A pointer went down on the control at <paramref name="screenPosition"/> (window pixels).</summary>
    public void OnPointerDown(Vector2 screenPosition)
    {
        IsHeld = true;
        PointerDown(screenPosition);
    }

    /// <summary>The holding pointer moved to <paramref name="screenPosition"/>.</summary>
    public void OnDrag(Vector2 screenPosition)
    {
        if (IsHeld)
        {
            Drag(screenPosition);
        }
    }

    /// <summary>The holding pointer went up.</summary>
    public void OnPointerUp()
    {
        if (IsHeld)
        {
            IsHeld = false;
            PointerUp();
        }
    }

    /// <summary>Whether <paramref name="screenPosition"/> (window pixels) lies inside <see cref="Area"/>.</summary>
    public bool Contains(Vector2 screenPosition)
    {
        var size = SceneObject.Manager.InputDevices.ScreenSize;
        var x = screenPosition.X / size.X;
        var y = screenPosition.Y / size.Y;
        return x >= Area.X && x < Area.X + Area.Width && y >= Area.Y && y < Area.Y + Area.Height;
    }

    protected abstract void PointerDown(Vector2 screenPosition);

    protected virtual void Drag(Vector2 screenPosition)
    {
    }

    protected abstract void PointerUp();

    protected void SendValueToControl(float value) => Send(new Vector4(value, 0f, 0f, 0f));

    protected void SendValueToControl(Vector2 value) => Send(new Vector4(value.X, value.Y, 0f, 0f));

    protected void SendDefaultValueToControl() => Send(Vector4.Zero);

    protected override void OnEnable()
    {
        var devices = SceneObject.Manager.InputDevices;
        if (!InputControlPath.TryParse(ControlPath, out var path, out var problem))
        {
            Log.Error($"[input] {Name}: on-screen control path {problem}");
            return;
        }

        if (path!.Layout == null || InputLayouts.Find(path.Layout) is not { } layout)
        {
            Log.Error($"[input] {Name}: on-screen control path '{ControlPath}' must name a device layout");
            return;
        }

        var device = devices.AcquireVirtualDevice(layout);
        var found = new List<InputControl>();
        path.FindControls(device, found);
        if (found.Count != 1 || !found[0].TryWrite(Vector4.Zero))
        {
            devices.ReleaseVirtualDevice(device);
            Log.Error($"[input] {Name}: on-screen control path '{ControlPath}' must name one control that takes a value");
            return;
        }

        _device = device;
        _control = found[0];
    }

    protected override void Update()
    {
        if (!TracksPointer)
        {
            return;
        }

        var touchscreen = SceneObject.Manager.InputDevices.Touchscreen;
        var touch = InputLayouts.TouchOffset(0);
        var touching = touchscreen.State[touch] > 0f;
        var position = new Vector2(touchscreen.State[touch + 1], touchscreen.State[touch + 2]);
        if (touching && !_wasTouching && Contains(position))
        {
            OnPointerDown(position);
        }
        else if (touching && IsHeld)
        {
            OnDrag(position);
        }
        else if (!touching)
        {
            OnPointerUp();
        }

        _wasTouching = touching;
    }

    protected override void OnDisable()
    {
        IsHeld = false;
        _wasTouching = false;
        if (_device == null)
        {
            return;
        }

        SendDefaultValueToControl();
        SceneObject.Manager.InputDevices.ReleaseVirtualDevice(_device);
        _device = null;
        _control = null;
    }

    private void Send(Vector4 value) => _control?.TryWrite(value);
}
