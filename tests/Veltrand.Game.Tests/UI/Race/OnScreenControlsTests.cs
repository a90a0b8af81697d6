/*
 * Exercises the steering wheel, the floating stick and the nitro button with scripted pointers on
 * a headless stage. Control builds a control on an inactive object, fills its private fields and
 * activates it. Each Pointer call then sets a finger and runs one frame, after which the tests
 * read the control's own value and the raw reading of its virtual input. The stage is made afresh
 * for each test case, since xUnit creates a new instance of the class every time.
 */
using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Events;
using Veltrand.UI.Race;

namespace Veltrand.Game.Tests.UI.Race;

public sealed class OnScreenControlsTests : IDisposable
{
    private readonly ControlStage _stage = new(1280, 720);

    public OnScreenControlsTests() => _stage.Frame();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The wheel's half width is 200 px. A drag from 640 to 740 is 100 px, giving 0.5; one to 900
    /// is 260 px and is held at 1, and one to -300 is held at -1.
    /// </summary>
    [Theory]
    [InlineData(900f, 1f)]
    [InlineData(740f, 0.5f)]
    [InlineData(-300f, -1f)]
    public void TheWheelFollowsTheDragAcrossItsWidthAndStopsAtTheEdges(float x, float expected)
    {
        // 400 px wide at 1280 (canvas units × 0.5333), centred at 640.
        var wheel = Wheel(out var picture);
        _stage.Pointer(0, new Vector2(640, 360), true);
        _stage.Pointer(0, new Vector2(x, 360), true);

        Assert.Equal(expected, wheel.Value, 3);
        Assert.Equal(expected, wheel.Control!.ReadRaw().X, 3);
        // The picture turns against the sign of the value, 45 degrees at full lock: 0.5 gives
        // -22.5.
        Assert.Equal(-45f * expected, picture.Rotation, 2);

        // Lifting at the far point returns value, device reading and picture to exactly zero,
        // hence no tolerance below.
        _stage.Pointer(0, new Vector2(x, 360), false);
        Assert.Equal((0f, 0f, 0f), (wheel.Value, wheel.Control.ReadRaw().X, picture.Rotation));
    }

    [Fact]
    public void TheStickAppearsUnderTheFingerAndItsKnobStaysOnItsBase()
    {
        var area = _stage.Element("Stick");
        var stickBase = _stage.Element("Base", new Vector2(300, 300), hit: false, parent: area.SceneObject);
        var knob = _stage.Element("Knob", new Vector2(80, 80), hit: false, parent: stickBase.SceneObject);
        var tap = _stage.Element("Tap", new Vector2(200, 200), hit: false, parent: area.SceneObject);
        // The names in the pairs must match the control's private fields, as they are set by
        // reflection.
        var stick = Control<SteeringWheelControl>(area.SceneObject, "<Gamepad>/leftStick/x", ("_knob", knob), ("_tapArea", tap.SceneObject), ("_ctrl", stickBase));
        _stage.Frame();
        Assert.Equal((false, true), (stickBase.SceneObject.ActiveSelf, tap.SceneObject.ActiveSelf));

        _stage.Pointer(0, new Vector2(320, 200), true);
        Assert.Equal((true, false), (stickBase.SceneObject.ActiveSelf, tap.SceneObject.ActiveSelf));
        // Measured from the centre in canvas units: (320 - 640) / 0.5333 = -600 and (200 - 360) /
        // 0.5333 = -300.
        Assert.Equal(new Vector2(-600, -300), stickBase.AnchoredPosition, new Vector2Comparer(1f));

        // The base is 160 px wide: 40 px right is half way, 400 px right the edge.
        _stage.Pointer(0, new Vector2(360, 200), true);
        Assert.Equal(0.5f, stick.Value, 2);
        _stage.Pointer(0, new Vector2(720, 200), true);
        Assert.Equal((1f, 1f), (stick.Value, stick.Control!.ReadRaw().X));
        // The knob stops at half the base's 300 units, although the finger is 400 px away.
        Assert.Equal(150f, knob.AnchoredPosition.X, 1);

        _stage.Pointer(0, new Vector2(720, 200), false);
        Assert.Equal((0f, Vector2.Zero, Vector2.Zero, false, true), (stick.Control.ReadRaw().X, knob.AnchoredPosition, stickBase.AnchoredPosition, stickBase.SceneObject.ActiveSelf, tap.SceneObject.ActiveSelf));
    }

    public static TheoryData<string> PointerHandlers => new() { "wheel down", "wheel drag", "stick down", "stick drag" };

    [Theory]
    [MemberData(nameof(PointerHandlers))]
    public void TheWheelAndTheStickRefuseAMissingEvent(string handler)
    {
        var obj = _stage.Element("Control").SceneObject;
        var wheel = obj.AddComponent<SteeringWheel>();
        // Neither component has its fields wired, so the event has to be checked before a handler
        // uses any of them.
        var stick = obj.AddComponent<SteeringWheelControl>();
        // The last arm catches every other name. A handler added to the list without an arm of its
        // own would run the stick's drag instead.
        Action call = handler switch
        {
            "wheel down" => () => ((IPointerDownHandler)wheel).OnPointerDown(null!),
            "wheel drag" => () => ((IDragHandler)wheel).OnDrag(null!),
            "stick down" => () => ((IPointerDownHandler)stick).OnPointerDown(null!),
            _ => () => ((IDragHandler)stick).OnDrag(null!),
        };

        Assert.Equal("eventData", Assert.Throws<ArgumentNullException>(call).ParamName);
    }

    [Fact]
    public void NitroIsAPulseOfFourUpdatesWhateverTheFingerDoesAndASecondPressRestartsIt()
    {
        var nitro = Control<NitroButton>(_stage.Element("Nitro", new Vector2(200, 200)).SceneObject, "<Keyboard>/n");
        var readings = new List<float>();
        void Run(bool pressed)
        {
            _stage.Pointer(0, new Vector2(640, 360), pressed);
            readings.Add(nitro.Control!.ReadRaw().X);
        }

        // One press held for five frames: it reads 1 for three frames, then 0, and holding on does
        // not fire again.
        Run(true);
        Run(true);
        Run(true);
        Run(true);
        Run(true);
        Run(false);
        Run(true);
        Run(false);
        // This press comes two frames after the previous one and starts the count anew. Without
        // the restart the last reading would be 0 instead of 1.
        Run(true);
        Run(false);

        // The press writes 1 before the frame's updates; the fourth update after it writes 0.
        Assert.Equal([1f, 1f, 1f, 0f, 0f, 0f, 1f, 1f, 1f, 1f], readings);
    }

    [Fact]
    public void ADisabledNitroButtonAndAHoveringMouseFireNothing()
    {
        var button = _stage.Element("Nitro", new Vector2(200, 200));
        var nitro = Control<NitroButton>(button.SceneObject, "<Keyboard>/n");
        // Taken while the button is enabled, so the reading below does not depend on what the
        // button holds once disabled.
        var control = nitro.Control!;

        _stage.Pointer(0, new Vector2(640, 360), false);
        Assert.False(nitro.IsPressed);

        nitro.Enabled = false;
        _stage.Pointer(0, new Vector2(640, 360), true);
        Assert.Equal((false, 0f), (nitro.IsPressed, control.ReadRaw().X));

        // Enabled again, a finger held elsewhere that slides onto it fires.
        nitro.Enabled = true;
        // Lifted first, so that the next call is a new press. The button is 200 units, about 107
        // px, wide around 640, so (100, 100) lies well outside it.
        _stage.Pointer(0, new Vector2(100, 100), false);
        _stage.Pointer(0, new Vector2(100, 100), true);
        _stage.Pointer(0, new Vector2(640, 360), true);
        Assert.True(nitro.IsPressed);
    }

    private SteeringWheel Wheel(out RectTransform picture)
    {
        // 750 canvas units make the 400 px of travel the drag test counts on; Ctrl is stretched
        // over the same area. Just the area takes hits, so the parts inside it do not catch the
        // pointer.
        var area = _stage.Element("Wheel", new Vector2(750, 750));
        var ctrl = _stage.Element("Ctrl", hit: false, parent: area.SceneObject);
        picture = _stage.Element("Picture", new Vector2(600, 600), hit: false, parent: area.SceneObject);
        return Control<SteeringWheel>(area.SceneObject, "<Gamepad>/leftStick/x", ("_ctrl", ctrl), ("_wheel", picture));
    }

    // Made inactive, wired as a template would be, then enabled (which takes the virtual device).
    private T Control<T>(SceneObject obj, string path, params (string Field, object Value)[] fields)
        where T : OnScreenControl, new()
    {
        obj.SetActive(false);
        var control = obj.AddComponent<T>();
        control.ControlPath = path;
        foreach (var (field, value) in fields)
        {
            // A misspelt or renamed field gives null here and the test stops with an exception.
            // Private fields declared in a base class of T are not found this way.
            typeof(T).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(control, value);
        }

        obj.SetActive(true);
        _stage.Frame();
        return control;
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance cannot be hashed consistently, so all vectors share one
        /// hash code and Equals alone decides.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
