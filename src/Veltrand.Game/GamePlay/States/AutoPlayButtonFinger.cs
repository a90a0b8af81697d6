using System.Numerics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.GamePlay.States;

/// <summary>
/// The unattended player's finger on the interface's buttons: a tap at the centre of a live object, as a person's
/// finger would land: over it for a frame, down for a frame, up for a frame, then lifted. By default the finger is
/// an interface pointer of its own; a test may hand it another (a scripted mouse). One tap at a time. Call
/// <see cref="Frame"/> once a frame before the frame runs. Main thread only.
/// </summary>
public sealed class AutoPlayButtonFinger
{
    /// <summary>The interface pointer the finger is (the mouse is 0, a second finger 1, the tutorial's finger 9).</summary>
    public const int Pointer = 8;

    private readonly IButtonFingerPointer _pointer;
    private SceneObject? _target;
    private int _frame;

    public AutoPlayButtonFinger(SceneManager scenes)
        : this(new InterfacePointer(scenes))
    {
    }

    public AutoPlayButtonFinger(IButtonFingerPointer pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        _pointer = pointer;
    }

    /// <summary>A tap is under way.</summary>
    public bool IsBusy => _target != null;

    /// <summary>Taps done so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Starts a tap on <paramref name="target"/>; <paramref name="what"/> names it in the log.</summary>
    public void Tap(SceneObject target, string what)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        _frame = 0;
        Log.Info("[autoplay] " + what);
    }

    public void Frame()
    {
        if (_target == null)
        {
            return;
        }

        // Gone under the finger (its view closed on the press): the finger lifts where it is.
        if (_frame > 2 || _target.IsDestroying || !_target.ActiveInHierarchy || _target.GetComponent<RectTransform>() is not { } rect)
        {
            _pointer.Lift();
            _target = null;
            Taps++;
            return;
        }

        if (_pointer.Touch(rect.ScreenBounds().Center, pressed: _frame == 1))
        {
            _frame++;
        }
    }

    private sealed class InterfacePointer(SceneManager scenes) : IButtonFingerPointer
    {
        public bool Touch(Vector2 screenPosition, bool pressed)
        {
            if (scenes.Ui.Events is not { } events)
            {
                return false;
            }

            events.SetPointer(Pointer, screenPosition, pressed);
            return true;
        }

        public void Lift() => scenes.Ui.Events?.RemovePointer(Pointer);
    }
}
