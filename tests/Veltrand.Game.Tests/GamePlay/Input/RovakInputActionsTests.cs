/*
 * Tests RovakInputActions, the typed wrapper around the built-in input document: its shape, what
 * keys, sticks and buttons do to its actions, and how instances and callbacks stay apart. Most
 * tests follow one path: set the state on an InputRig, run the rig's frame, call Update on the
 * actions, then read values or whether an action was performed in that update. The order matters,
 * because Update works on the frame the rig has just run. Each test builds its own rig and
 * instances, so nothing carries over.
 */
using System.Text.Json.Nodes;
using Veltrand.Engine.Input;
using Veltrand.GamePlay.Input;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.GamePlay.Input;

public class RovakInputActionsTests
{
    [Fact]
    public void TheBuiltInDocumentParsesIntoFourMapsWithTheirActionsAndBindings()
    {
        using var actions = new RovakInputActions();

        // Name, number of actions and number of bindings per map, in document order. Adding a
        // binding to the document means changing the count here.
        Assert.Equal(
            [("GamePlay", 21, 35), ("Garage", 1, 1), ("UI", 11, 40), ("Camera", 4, 6)],
            actions.Asset.Maps.Select(m => (m.Name, m.Actions.Count, m.Bindings.Count)));
        Assert.Equal(Guid.Parse("30b557da-fe2d-4f6c-a716-969afa653b49"), actions.GamePlay.Accel.Id);
        // The lookup takes an id as text as well as a name, and returns the same object as the
        // typed property.
        Assert.Same(actions.UI.Back, actions.FindAction("ffe0b74e-0a26-405a-a717-65316641575a"));
        Assert.Empty(actions.ControlSchemes);
        Assert.False(actions.GamePlay.Enabled);
        // Compares the whole text, white space included, so the file in the content folder and the
        // built-in document must be changed together.
        Assert.Equal(File.ReadAllText(Path.Combine(ContentFolder(), "input", "RovakInputActions.json")), RovakInputActions.Document);
    }

    /// <summary>
    /// Opposite keys of one pair cancel out: A with D gives 0. A and Right come from different
    /// pairs, so they do not cancel, and the result is -1, not 0.
    /// </summary>
    public static TheoryData<Key[], float> Buttons => new()
    {
        { [Key.A], -1f },
        { [Key.D], 1f },
        { [Key.Right], 1f },
        { [Key.A, Key.D], 0f },
        { [Key.Left, Key.Right], 0f },
        { [Key.A, Key.Right], -1f },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void SteeringKeysReadMinusOneOrOneAndBothOfAPairReadZero(Key[] keys, float expected)
    {
        var rig = new InputRig();
        using var actions = Enabled(rig);
        rig.Hold(keys);
        rig.Frame();

        actions.Update();

        Assert.Equal(expected, actions.GamePlay.Steering_Buttons.ReadValue<float>());
    }

    /// <summary>
    /// One key has two effects: it pulls the Accel axis to -1 and also performs the separate
    /// BrakeEvent action in the same update.
    /// </summary>
    [Theory]
    [InlineData(Key.S)]
    [InlineData(Key.Down)]
    public void BrakeKeysDriveAccelNegativeAndPerformTheBrakeEvent(Key key)
    {
        var rig = new InputRig();
        using var actions = Enabled(rig);
        rig.Hold(key);
        rig.Frame();

        actions.Update();

        Assert.Equal(-1f, actions.GamePlay.Accel.ReadValue<float>());
        Assert.True(actions.GamePlay.BrakeEvent.WasPerformedThisUpdate());
    }

    [Theory]
    [InlineData(Key.Z, "AutoGear")]
    [InlineData(Key.Backquote, "ReverseGear")]
    [InlineData(Key.Digit3, "Gear3")]
    public void GearToggleKeysPerformWhenReleasedAndGearKeysWhenPressed(Key key, string action)
    {
        var rig = new InputRig();
        using var actions = Enabled(rig);
        var performed = new List<bool>();
        // Two frames held, then two released. The repeats show that an action performs only in the
        // frame of the change and not again while the key stays as it is.
        foreach (var held in new[] { true, true, false, false })
        {
            rig.Hold(held ? [key] : []);
            rig.Frame();
            actions.Update();
            performed.Add(actions.GamePlay.Get().FindAction(action)!.WasPerformedThisUpdate());
        }

        // "Gear3" starts with "Gear" and must perform in the first frame. "AutoGear" and
        // "ReverseGear" do not start with it and must perform in the third, when the key is let
        // go.
        Assert.Equal(action.StartsWith("Gear", StringComparison.Ordinal) ? [true, false, false, false] : [false, false, true, false], performed);
    }

    /// <summary>
    /// The dead zone works on the size of the value, not its sign: 0.0049 and -0.003 both read 0,
    /// while full deflection passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.0049f, 0f)]
    [InlineData(-0.003f, 0f)]
    [InlineData(1f, 1f)]
    public void AStickBelowTheDeadZoneReadsZero(float stick, float expected)
    {
        var rig = new InputRig();
        using var actions = Enabled(rig);
        rig.Next.SetGamepadAxis(GamepadAxis.LeftStickX, stick);
        rig.Frame();

        actions.Update();

        Assert.Equal(expected, actions.GamePlay.Steering_Stick.ReadValue<float>());
    }

    [Fact]
    public void EveryUiBindingIsLiveOnEveryDeviceWhateverItsGroups()
    {
        var rig = new InputRig();
        using var actions = new RovakInputActions(rig.Devices);
        actions.UI.Enable();
        var submits = new List<bool>();
        // The middle frame releases everything, so the gamepad button in the third frame counts as
        // a new press and not as a continued one.
        foreach (var (key, button) in new[] { (Key.Enter, false), (Key.None, false), (Key.None, true) })
        {
            rig.Hold(key);
            rig.Next.SetGamepadButton(GamepadButton.South, button ? 1f : 0f);
            rig.Frame();
            actions.Update();
            submits.Add(actions.UI.Submit.WasPerformedThisUpdate());
        }

        // Mouse and keyboard act in the same frame: the click reads 1 while D moves the navigation
        // to the right, (1, 0).
        rig.Next.SetButton(MouseButton.Left, true);
        rig.Hold(Key.D);
        rig.Frame();
        actions.Update();

        Assert.Equal([true, false, true], submits);
        Assert.Equal(1f, actions.UI.Click.ReadValue<float>());
        Assert.Equal(new System.Numerics.Vector2(1, 0), actions.UI.Navigate.ReadValue<System.Numerics.Vector2>());
    }

    [Theory]
    [InlineData("map", "Camera")]
    [InlineData("action", "RespawnPlayer")]
    public void ADocumentLackingAMapOrAnActionFailsNamingIt(string what, string name)
    {
        var document = JsonNode.Parse(RovakInputActions.Document)!;
        var maps = document["maps"]!.AsArray();
        if (what == "map")
        {
            maps.Remove(maps.Single(m => (string)m!["name"]! == name));
        }
        else
        {
            var gamePlay = maps[0]!;
            // The action goes together with its binding, so no binding is left that names a
            // missing action. The action sits in the first map, and Single requires exactly one
            // binding for it.
            gamePlay["actions"]!.AsArray().Remove(gamePlay["actions"]!.AsArray().Single(a => (string)a!["name"]! == name));
            gamePlay["bindings"]!.AsArray().Remove(gamePlay["bindings"]!.AsArray().Single(b => (string)b!["action"]! == name));
        }

        // The failure must come from the constructor, before any action is used, and name the
        // missing part in quotes.
        var e = Assert.Throws<InputActionAssetException>(() => new RovakInputActions(document.ToJsonString(), null));

        Assert.Contains($"'{name}'", e.Message);
    }

    [Fact]
    public void TheCarInputsInstanceAndTheViewManagersAreEnabledApart()
    {
        var rig = new InputRig();
        using var car = new RovakInputActions(rig.Devices);
        using var views = new RovakInputActions(rig.Devices);
        // Both instances read the same rig, but the car has all its maps enabled and the views
        // only their UI map.
        car.Enable();
        views.UI.Enable();

        // Now Escape may reach only the views' Back action, although both instances are updated.
        car.Disable();
        rig.Hold(Key.Escape);
        rig.Frame();
        car.Update();
        views.Update();
        Assert.True(views.UI.Back.WasPerformedThisUpdate());
        Assert.False(car.UI.Back.WasPerformedThisUpdate());

        car.Enable();
        views.UI.Disable();
        rig.Hold(Key.N);
        rig.Frame();
        car.Update();
        views.Update();
        Assert.True(car.GamePlay.Nitro.WasPerformedThisUpdate());
        // Enable on the instance switches on all four maps, including those the earlier Disable
        // had switched off.
        Assert.True(car.Garage.Enabled && car.UI.Enabled && car.Camera.Enabled);
        Assert.False(views.GamePlay.Enabled || views.UI.Enabled);
    }

    [Fact]
    public void CallbackInstancesGetEveryPhaseOfTheirMapsActionsUntilRemovedOrReplaced()
    {
        var rig = new InputRig();
        using var actions = new RovakInputActions(rig.Devices);
        var first = new GarageRecorder();
        var second = new GarageRecorder();
        actions.Garage.AddCallbacks(first);
        // Adding the same instance twice must not double its calls, and null is accepted without
        // effect: one press still gives three phases, not six.
        actions.Garage.AddCallbacks(first);
        actions.Garage.AddCallbacks(null);
        actions.Garage.Enable();
        Press(rig, actions, Key.Space);
        Assert.Equal(["Started", "Performed", "Canceled"], first.Phases);

        // Setting replaces whatever was registered, so the first recorder stays at three entries
        // from here on.
        actions.Garage.SetCallbacks(second);
        Press(rig, actions, Key.Space);
        actions.Garage.RemoveCallbacks(second);
        // The first recorder is no longer registered; removing it again must do no harm. The press
        // after this reaches neither recorder.
        actions.Garage.RemoveCallbacks(first);
        Press(rig, actions, Key.Space);
        Assert.Equal(3, first.Phases.Count);
        Assert.Equal(["Started", "Performed", "Canceled"], second.Phases);
    }

    /// <summary>
    /// Two full rounds, down and up, which take an action through Started, Performed and Canceled.
    /// </summary>
    private static void Press(InputRig rig, RovakInputActions actions, Key key)
    {
        rig.Hold(key);
        rig.Frame();
        actions.Update();
        rig.Hold();
        rig.Frame();
        actions.Update();
    }

    /// <summary>
    /// Hands over an instance with all maps enabled; the caller has to dispose it.
    /// </summary>
    private static RovakInputActions Enabled(InputRig rig)
    {
        var actions = new RovakInputActions(rig.Devices);
        actions.Enable();
        return actions;
    }

    /// <summary>
    /// Searches from the folder of the test binaries. Without a content folder the test fails here
    /// with a clear message and not later on a null path.
    /// </summary>
    private static string ContentFolder() =>
        Veltrand.Engine.Application.DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");

    private sealed class GarageRecorder : IGarageActions
    {
        public List<string> Phases { get; } = [];

        public void OnGoRide(InputActionContext context) => Phases.Add(context.Phase.ToString());
    }
}
