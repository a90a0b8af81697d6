/*
 * Checks how control paths are turned into the controls they name, and which paths are accepted at
 * all. The first theory runs each path over the devices of a fresh rig, compares the controls
 * found, then asks the validator about the same path. The second gives the validator paths it must
 * refuse and looks for the reason in its message.
 */
using Veltrand.Engine.Input;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Input;

public class InputControlPathTests
{
    public static TheoryData<string, string[]> Paths => new()
    {
        { "<Keyboard>/a", ["/Keyboard/a"] },
        { "<keyboard>/LEFTARROW", ["/Keyboard/leftArrow"] },
        { "<Keyboard>/OEM1", ["/Keyboard/semicolon"] },
        { "<Keyboard>/backquote", ["/Keyboard/backquote"] },
        { "<Gamepad>/leftStick/x", ["/Gamepad/leftStick/x"] },
        { "<Gamepad>/rightStick/up", ["/Gamepad/rightStick/up"] },
        { "<Gamepad>/dpad", ["/Gamepad/dpad"] },
        { "*/{Submit}", ["/Keyboard/enter", "/Gamepad/buttonSouth"] },
        { "*/{Back}", ["/Keyboard/escape", "/Gamepad/buttonEast"] },
        { "*/{Cancel}", ["/Keyboard/escape", "/Gamepad/buttonEast"] },
        { "<Gamepad>/{Hatswitch}", ["/Gamepad/dpad"] },
        { "<Pointer>/delta", ["/Mouse/delta", "/Touchscreen/delta"] },
        { "<Mouse>/scroll/y", ["/Mouse/scroll/y"] },
        { "<Touchscreen>/touch*/press", [.. Enumerable.Range(0, 10).Select(i => $"/Touchscreen/touch{i}/press")] },
        { "<GravitySensor>/gravity", ["/GravitySensor/gravity"] },

        // Known layouts that are never present here read nothing.
        { "<Joystick>/{Hatswitch}", [] },
        { "<Pen>/tip", [] },
        { "<XRController>/trigger", [] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void APathFindsItsControlsInDeviceOrder(string path, string[] expected)
    {
        var rig = new InputRig();
        var found = new List<InputControl>();

        InputControlPath.Parse(path).FindControls(rig.Devices.All, found);

        Assert.Equal(expected, found.Select(c => c.Path));
        // Being known does not depend on a device being present: "<Pen>/tip" finds nothing above
        // and must still be accepted here.
        Assert.True(InputControlPath.IsKnown(path, out var problem), problem);
    }

    [Theory]
    [InlineData("<Keyboard>/nope", "'<Keyboard>/nope' names no control of a Keyboard")]
    [InlineData("<Wheel>/x", "no device layout 'Wheel'")]
    [InlineData("Keyboard/a", "must start with <Layout> or *")]
    [InlineData("<Keyboard>", "needs a device and a control")]
    [InlineData("<Keyboard>/a b", "'a b' is not a control name or {Usage}")]
    [InlineData("*/{Jump}", "names no control of any device")]
    [InlineData("", "is empty")]
    public void AnUnknownOrMalformedPathIsRefusedSayingWhy(string path, string expected)
    {
        Assert.False(InputControlPath.IsKnown(path, out var problem));
        // Only a fragment is matched, so the message may say more around it.
        Assert.Contains(expected, problem);
    }
}
