using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Root;

/// <summary>
/// The mouse of the input layer's scripted backend: a press is the unattended player's tap at the button's centre
/// (over, down, up), Back is the Escape key held for a frame.
/// </summary>
internal sealed class WholeLoopPointerPresser : IWholeLoopPresser, IButtonFingerPointer
{
    private readonly ScriptedInputBackend _input;
    private readonly SceneManager _scenes;
    private readonly AutoPlayButtonFinger _finger;
    private int _backFrames;

    public WholeLoopPointerPresser(ScriptedInputBackend input, SceneManager scenes)
    {
        _input = input;
        _scenes = scenes;
        _finger = new AutoPlayButtonFinger(this);
    }

    public bool IsBusy => _finger.IsBusy || _backFrames > 0;

    public void Press(SceneObject button) => _finger.Tap(button, "press " + button.Name);

    public void Back() => _backFrames = 2;

    public void Frame()
    {
        _finger.Frame();
        if (_backFrames > 0)
        {
            _input.Next.SetKey(Key.Escape, _backFrames == 2);
            _backFrames--;
        }
    }

    public bool Touch(Vector2 screenPosition, bool pressed)
    {
        if (_scenes.Ui.System is not { } ui)
        {
            return false;
        }

        // The input layer's pointer runs from the top left, the interface's from the bottom left.
        _input.Next.PointerPosition = new Vector2(screenPosition.X, ui.ScreenSize.Y - screenPosition.Y);
        _input.Next.SetButton(MouseButton.Left, pressed);
        return true;
    }

    public void Lift() => _input.Next.SetButton(MouseButton.Left, false);
}
