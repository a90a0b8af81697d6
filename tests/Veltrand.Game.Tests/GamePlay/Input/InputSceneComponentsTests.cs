/*
 * Runs the input components inside a real GameHost, with scripted keys in place of devices. Load
 * puts the component under test and a CallRecorder into a small JSON scene, Frame sets the keys
 * and runs one host frame, and the tests then read the recorder's calls or the state of the
 * scene's actions. Where a test needs to control the pointer or the delivery of interface events,
 * it puts a FakeUi in place through UiEventSystems.Use. Host, library and input backend belong to
 * one test, because xUnit builds a new instance of the class for each.
 */
using System.Numerics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Input;

namespace Veltrand.Game.Tests.GamePlay.Input;

/// <summary>Writes down the calls scene data wires to it.</summary>
public sealed class CallRecorder : Component, IAxisInputProvider, IPointerDownHandler
{
    /// <summary>
    /// Kept in call order, so the tests can compare sequences; they clear it when earlier calls
    /// should not count.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void Performed() => Calls.Add("performed");

    public void Canceled() => Calls.Add("canceled");

    public void Button(bool value) => Calls.Add($"button {value}");

    public void Reverse(bool value) => Calls.Add($"reverse {value}");

    /// <summary>
    /// Gives a value that depends on the axis, so a wrong index shows: axis 2 reads 20, and no
    /// other axis does.
    /// </summary>
    public float GetAxisValue(int axis) => axis * 10f;

    public void OnPointerDown(PointerEventData eventData) => Calls.Add($"down {eventData.PointerId}");
}

public sealed class InputSceneComponentsTests : IDisposable
{
    /// <summary>
    /// Ids of the Nitro and HandBrake actions in the input document. Scene data refers to an action
    /// by id, so these must match the document.
    /// </summary>
    private const string NitroId = "d1dec974-b468-4cba-a144-b561e948a024";
    private const string HandBrakeId = "31809df2-4e02-41a5-985a-61a8971567d8";

    private readonly ScriptedInputBackend _input = new();
    private readonly SceneLibrary _library = new(null);
    private readonly GameHost _host;

    /// <summary>
    /// The host is built here because a field initializer cannot read the other instance fields.
    /// </summary>
    public InputSceneComponentsTests() => _host = new GameHost(_library, _input);

    public void Dispose() => _host.Dispose();

    private RovakInputActions SceneActions => SceneInputActions.For(_host.Scenes);

    /// <summary>
    /// Space performs HandBrake on the press and cancels it on the release. Z only starts AutoGear
    /// on the press, which must raise nothing, and performs it on the release.
    /// </summary>
    [Theory]
    [InlineData("HandBrake", Key.Space, new[] { "performed", "button True", "reverse False" }, new[] { "canceled", "button False", "reverse True" })]
    [InlineData("AutoGear", Key.Z, new string[0], new[] { "performed", "button True", "reverse False" })]
    public void AButtonHandlerRaisesItsListsOnPerformedAndCanceledAndNothingWhenOnlyStarted(string action, Key key, string[] onPress, string[] onRelease)
    {
        // The press list is wired under the key "Preformed", and the expected "performed" call
        // reaches the recorder through that entry. Within one phase the order is the plain list
        // first, then the button event, then its reverse with the opposite value.
        var (handler, recorder) = Load<ButtonInputActionHandler>("""
            { "type": "ButtonInputActionHandler", "fields": {
                "Preformed": [ { "target": { "ref": "r" }, "component": "CallRecorder", "method": "Performed" } ],
                "Canceled": [ { "target": { "ref": "r" }, "component": "CallRecorder", "method": "Canceled" } ],
                "ButtonEvent": [ { "target": { "ref": "r" }, "component": "CallRecorder", "method": "Button" } ],
                "ReverseButtonEvent": [ { "target": { "ref": "r" }, "component": "CallRecorder", "method": "Reverse" } ] } }
            """);
        var bound = SceneActions.FindAction(action)!;
        // The handler hangs on all three phases, so it does receive Started and has to ignore it
        // by itself.
        bound.Started += handler.OnAction;
        bound.Performed += handler.OnAction;
        bound.Canceled += handler.OnAction;
        bound.Enable();

        Frame(key);
        // A copy is needed, since the next line empties the same list.
        var pressed = recorder.Calls.ToArray();
        recorder.Calls.Clear();
        Frame();

        Assert.Equal(onPress, pressed);
        Assert.Equal(onRelease, recorder.Calls);
    }

    [Fact]
    public void ActionEventsHangOnTheirActionOnlyWhileEnabled()
    {
        var (events, recorder) = Load<InputActionEvents>($$"""
            { "type": "InputActionEvents", "enabled": false, "fields": { "_handlers": [ {
                "Action": { "Asset": "RovakInputActions", "Action": "{{NitroId}}" },
                "Performed": [ { "target": { "ref": "r" }, "component": "CallRecorder", "method": "Performed" } ] } ] } }
            """);
        // The test enables the action itself. The component only attaches to it, which the last
        // assertion confirms: the action is still enabled after the component was switched off.
        SceneActions.GamePlay.Nitro.Enable();

        // Disabled before anything was attached: nothing to detach, nothing raised.
        Press(Key.N);
        Assert.Null(events.Handlers[0].PerformedHandler);

        // Of the three presses only the one made while the component is enabled may arrive, hence
        // a single "performed" at the end.
        events.Enabled = true;
        Press(Key.N);
        events.Enabled = false;
        Press(Key.N);

        Assert.Equal(["performed"], recorder.Calls);
        Assert.True(SceneActions.GamePlay.Nitro.Enabled);
    }

    [Fact]
    public void EnableInputActionsSwitchesTheReferencedActionOfTheScenesInstanceAlone()
    {
        var (enabler, _) = Load<EnableInputActions>($$"""
            { "type": "EnableInputActions", "fields": { "_actions": [ { "Asset": "RovakInputActions", "Action": "{{HandBrakeId}}" } ] } }
            """);
        // A second instance on the same devices. It must stay disabled, because enabled state
        // belongs to the instance and not to the asset or the device.
        using var car = new RovakInputActions(_host.Devices);

        enabler.EnableAction(enabler.Actions[0]);
        Assert.True(SceneActions.GamePlay.HandBrake.Enabled);
        Assert.False(car.GamePlay.HandBrake.Enabled);

        enabler.DisableAction(enabler.Actions[0]);
        Assert.False(SceneActions.GamePlay.HandBrake.Enabled);
    }

    [Fact]
    public void AReferenceToAnotherAssetIsLoggedAndResolvesToNothing()
    {
        using var log = new LogCapture();
        var (enabler, _) = Load<EnableInputActions>("""{ "type": "EnableInputActions" }""");

        // The id is a valid one, so only the asset name can make the lookup fail. The call must
        // return normally and leave a log line.
        enabler.EnableAction(new InputActionReference { Asset = "Other", Action = HandBrakeId });

        Assert.Contains(log.Lines, l => l.Message.Contains("there is no input-action asset 'Other'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMaskWithAnEmptyMapNameMutesTheFirstMapWhileThePointerIsOverTheInterface()
    {
        // The map name is a single space, which counts as no name, so the mask falls back to the
        // first map of the asset, GamePlay.
        var (mask, _) = Load<InputMaskByUi>("""{ "type": "InputMaskByUi", "fields": { "_asset": "RovakInputActions", "_gamePlayActionMap": " " } }""");
        var ui = new FakeUi();
        SceneActions.Enable();
        // The fake answers for this scene manager only until the block ends; after it the host's
        // own event system is asked again.
        using (UiEventSystems.Use(_host.Scenes, ui))
        {
            ui.Over = true;
            Frame();
            Assert.Same(SceneActions.GamePlay.Get(), mask.ActionMapAsset);
            Assert.False(SceneActions.GamePlay.Enabled);
            Assert.True(SceneActions.UI.Enabled);

            // With the pointer away, the mask turns the map back on in the next frame, without the
            // test enabling it.
            ui.Over = false;
            Frame();
            Assert.True(SceneActions.GamePlay.Enabled);
        }

        // The host's own interface toolkit: the mouse is over none of it.
        SceneActions.GamePlay.Disable();
        Frame();
        Assert.True(SceneActions.GamePlay.Enabled);
        Assert.Equal(["GamePlay", "Garage", "UI", "Camera"], mask.ActionMapList);
    }

    [Fact]
    public void QueuedPointerEventsRunNextFrameInOrderAndWhatTheyQueueWaitsAnotherFrame()
    {
        var (executor, recorder) = Load<UIEventExecutor>("""{ "type": "UIEventExecutor" }""");
        var ui = new FakeUi();
        using var _ = UiEventSystems.Use(_host.Scenes, ui);
        for (var i = 1; i <= 5; i++)
        {
            // The event is queued with its target and functor, and nothing runs yet; the empty
            // call list below depends on that.
            executor.Enqueue<IPointerDownHandler>(recorder.SceneObject, ui.Pointer(i), (h, d) => h.OnPointerDown(d));
        }

        // The sixth entry records nothing when it runs, but queues a further event from inside the
        // queue's own run. That event must wait: the first frame ends with "down 5", and "down 6"
        // appears in the second.
        executor.Enqueue<CallRecorder>(recorder.SceneObject, ui.Pointer(6), (h, d) => executor.Enqueue<IPointerDownHandler>(h.SceneObject, d, (x, e) => x.OnPointerDown(e)));
        Assert.Empty(recorder.Calls);

        Frame();
        Assert.Equal(["down 1", "down 2", "down 3", "down 4", "down 5"], recorder.Calls);
        Frame();
        Assert.Equal("down 6", recorder.Calls[^1]);
        Assert.Same(executor, UIEventExecutor.InstanceFor(_host.Scenes));
    }

    [Fact]
    public void ALaterExecutorOutlivesSceneChangesButDoesNotReplaceTheOneInUse()
    {
        var (first, _) = Load<UIEventExecutor>("""{ "type": "UIEventExecutor" }""");
        _library.Add("later", """{ "objects": [ { "name": "Second", "components": [ { "type": "UIEventExecutor" } ] } ] }""");
        _host.Scenes.LoadScene("later");
        // A frame follows the scene change before anything is asserted or the next scene is
        // loaded.
        Frame();
        _library.Add("empty", """{ "objects": [] }""");
        _host.Scenes.LoadScene("empty");
        Frame();

        // The first executor was in use before the second one came, and it stays so after two
        // scene changes.
        Assert.Same(first, UIEventExecutor.InstanceFor(_host.Scenes));
        Assert.False(first.IsDestroyed);
        // The second executor's object is found in the kept scene although the scene it came from
        // has been replaced.
        Assert.NotNull(_host.Scenes.KeptScene!.Find("Second"));
    }

    /// <summary>
    /// State before the toggle, state after it, and the call expected. Confined counts as not
    /// locked, so it goes to Locked just as None does.
    /// </summary>
    public static TheoryData<CursorLockState, CursorLockState, string> Toggles => new()
    {
        { CursorLockState.Confined, CursorLockState.Locked, "performed" },
        { CursorLockState.None, CursorLockState.Locked, "performed" },
        { CursorLockState.Locked, CursorLockState.None, "canceled" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void TheCursorToggleLocksACursorThatIsNotLockedAndFreesALockedOne(CursorLockState before, CursorLockState after, string raised)
    {
        var (locker, recorder) = Load<CursorLocker>("""
            { "type": "CursorLocker", "fields": {
                "Locked": [ { "target": { "ref": "r" }, "component": "CallRecorder", "method": "Performed" } ],
                "Unlocked": [ { "target": { "ref": "r" }, "component": "CallRecorder", "method": "Canceled" } ] } }
            """);
        // Loading the component already raises Unlocked once, so the list has to be cleared before
        // the toggle is judged.
        Assert.Equal(["canceled"], recorder.Calls);
        _host.Devices.Cursor.State = before;
        recorder.Calls.Clear();

        locker.ToggleCursorLock();
        Assert.Equal((after, raised), (_host.Devices.Cursor.State, recorder.Calls.Single()));

        // Disabling the component frees the cursor and reports it. In the case that starts from
        // Locked the toggle has already left the cursor free, so there the last entry reads
        // "canceled" before this step as well.
        locker.Enabled = false;
        Assert.Equal((CursorLockState.None, "canceled"), (_host.Devices.Cursor.State, recorder.Calls[^1]));
    }

    [Fact]
    public void TheAdapterForwardsAxesOfItsProviderAndReadsZeroWithoutOne()
    {
        using var log = new LogCapture();
        // The reference names an object, not a component; the adapter has to find the axis
        // provider on it, here the CallRecorder.
        var (withProvider, _) = Load<InputProviderAdapter>("""{ "type": "InputProviderAdapter", "fields": { "_provider": { "ref": "r" } } }""");
        _library.Add("bare", """{ "objects": [ { "id": "x", "name": "X" }, { "name": "A", "components": [ { "type": "InputProviderAdapter", "fields": { "_provider": { "ref": "x" } } } ] } ] }""");
        // Loaded additively, so the first scene and its adapter stay loaded beside this one.
        // Object X has no components, which makes the adapter log the miss and read zero.
        var bare = _host.Scenes.LoadScene("bare", LoadSceneMode.Additive).Find("A")!.GetComponent<InputProviderAdapter>()!;

        Assert.Equal(20f, withProvider.GetAxisValue(2));
        Assert.Equal(0f, bare.GetAxisValue(2));
        Assert.Contains(log.Lines, l => l.Message.Contains("the provider 'X' has no axis-provider component", StringComparison.Ordinal));
    }

    /// <summary>Loads a scene with the component under test on one object and a <see cref="CallRecorder"/> (id "r") on another.</summary>
    private (T Component, CallRecorder Recorder) Load<T>(string component)
        where T : Component
    {
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are. The component text is pasted in unescaped and must be valid JSON
        // itself.
        _library.Add("under-test", $$"""
            { "objects": [ { "id": "r", "name": "Recorder", "components": [ { "type": "CallRecorder" } ] },
                           { "name": "Subject", "components": [ {{component}} ] } ] }
            """);
        var scene = _host.Scenes.LoadScene("under-test");

        // Some subjects move themselves to the scene kept across loads.
        return (_host.Scenes.FindComponent<T>()!, scene.Find("Recorder")!.GetComponent<CallRecorder>()!);
    }

    /// <summary>
    /// Writes the state of every key, not just the given ones, so a key left out is released and a
    /// call without arguments lets go of everything.
    /// </summary>
    private void Frame(params Key[] keys)
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            _input.Next.SetKey(key, keys.Contains(key));
        }

        _host.RunFrame(1.0 / 60);
    }

    /// <summary>
    /// One frame down and one frame up, so actions that perform on press and those that perform on
    /// release both get their turn.
    /// </summary>
    private void Press(Key key)
    {
        Frame(key);
        Frame();
    }

    private sealed class FakeUi : IUiEventSystem
    {
        /// <summary>
        /// Keeps one data object per pointer id, so repeated requests for an id return the same
        /// instance.
        /// </summary>
        private readonly Dictionary<int, PointerEventData> _pointers = [];

        public bool Over { get; set; }

        public bool IsPointerOverUi() => Over;

        /// <summary>
        /// Calls the functor once for each component on the target that fits T, in component order.
        /// If none fits, nothing happens and nothing is reported.
        /// </summary>
        public void Execute<T>(SceneObject target, PointerEventData eventData, Action<T, PointerEventData> functor)
            where T : class
        {
            foreach (var component in target.Components)
            {
                if (component is T handler)
                {
                    functor(handler, eventData);
                }
            }
        }

        /// <summary>A pointer's data as an event system makes it (only it may).</summary>
        public PointerEventData Pointer(int id)
        {
            if (!_pointers.TryGetValue(id, out var data))
            {
                // Reaches a non-public constructor that takes the id. The compiler does not check
                // this call, so a changed constructor shows up only when a test runs.
                data = (PointerEventData)Activator.CreateInstance(typeof(PointerEventData), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null, [id], null)!;
                _pointers[id] = data;
            }

            return data;
        }
    }
}
