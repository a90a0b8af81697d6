using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.UI.Loop;

namespace Veltrand.Game.Tests.Root;

/// <summary>
/// The keyboard and a pad: a press is Navigate until the button is selected, then Submit; Back is Escape or pad B.
/// Each press takes the next of the keyboard's arrows, the pad's d-pad and its left stick, so the loop runs on all three.
/// </summary>
internal sealed class WholeLoopKeysPresser(KeyNavigator keys) : IWholeLoopPresser
{
    private static readonly KeyDevice[] Devices = [KeyDevice.Keys, KeyDevice.DPad, KeyDevice.Stick];

    private int _presses;

    // The navigator steps the frames of its presses itself.
    public bool IsBusy => false;

    public void Press(SceneObject button)
    {
        keys.Device = NextDevice();
        keys.Press(button);
    }

    public void Back()
    {
        keys.Device = NextDevice();
        keys.Back();
    }

    public void Frame()
    {
    }

    private KeyDevice NextDevice() => Devices[_presses++ % Devices.Length];
}
