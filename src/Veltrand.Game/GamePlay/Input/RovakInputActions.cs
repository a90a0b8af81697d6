/*
 * Ties the names in an input-action document to typed fields, so that a misspelt or missing name
 * shows up at construction and not at first use. The constructor parses the text into Asset, then
 * finds each map and, inside it, that map's actions. The GamePlay, Garage, UI and Camera
 * properties hand out views over this instance, while the remaining public instance members
 * forward to Asset. Handlers run from Update, so an owner constructs the instance, adds callbacks,
 * enables what it needs, calls Update repeatedly and disposes it at the end.
 */
using System.Collections;
using Veltrand.Engine.Input;

namespace Veltrand.GamePlay.Input;

/// <summary>
/// The game's input-action asset and its typed wrapper. Each construction parses the document built into the
/// game (content/input/RovakInputActions.json) into a new asset instance over the given devices, nothing enabled,
/// and looks up its four maps and every action by name; a missing one fails the construction. Two owners each make
/// their own instance: the car input system (advanced once per fixed step) and the view manager (once per frame).
/// Main thread only.
/// </summary>
public sealed partial class RovakInputActions : IEnumerable<InputAction>, IDisposable
{
    /// <summary>The resource the document is built in under.</summary>
    public const string ResourceName = "Veltrand.GamePlay.Input.RovakInputActions.json";

    /// <summary>
    /// The map and action fields are assigned once, in the constructor, from lookups in Asset.
    /// Reading an action later is a field access with no search by name.
    /// </summary>
    private readonly InputActionMap _gamePlayMap;
    private readonly List<IGamePlayActions> _gamePlayCallbacks = [];
    private readonly InputAction _gamePlaySteering_Buttons;
    private readonly InputAction _gamePlaySteering_Stick;
    private readonly InputAction _gamePlaySteering_Gyro;
    private readonly InputAction _gamePlayAccel;
    private readonly InputAction _gamePlayHandBrake;
    private readonly InputAction _gamePlayLockDiff;
    private readonly InputAction _gamePlayFullDrive;
    private readonly InputAction _gamePlayAutoGear;
    private readonly InputAction _gamePlayReverseGear;
    private readonly InputAction _gamePlayGear0;
    private readonly InputAction _gamePlayGear1;
    private readonly InputAction _gamePlayGear2;
    private readonly InputAction _gamePlayGear3;
    private readonly InputAction _gamePlayGear4;
    private readonly InputAction _gamePlayGear5;
    private readonly InputAction _gamePlayToggleDebugInfo;
    private readonly InputAction _gamePlayToggleCamera;
    private readonly InputAction _gamePlayLockAccel;
    private readonly InputAction _gamePlayNitro;
    private readonly InputAction _gamePlayRespawnPlayer;
    private readonly InputAction _gamePlayBrakeEvent;
    private readonly InputActionMap _garageMap;
    /// <summary>
    /// Instances whose handlers are subscribed to the Garage map now. It is kept here and not in
    /// GarageActions because each read of Garage makes a new view, and a list held there would be
    /// lost with it.
    /// </summary>
    private readonly List<IGarageActions> _garageCallbacks = [];
    private readonly InputAction _garageGoRide;
    private readonly InputActionMap _uIMap;
    /// <summary>
    /// Being in this list means that the instance's handlers are subscribed to the UI actions.
    /// UIActions adds to it before subscribing and removes from it before unsubscribing, and
    /// refuses duplicates, so change it only through AddCallbacks, RemoveCallbacks and
    /// SetCallbacks.
    /// </summary>
    private readonly List<IUIActions> _uICallbacks = [];
    private readonly InputAction _uINavigate;
    private readonly InputAction _uISubmit;
    private readonly InputAction _uICancel;
    private readonly InputAction _uIPoint;
    private readonly InputAction _uIClick;
    private readonly InputAction _uIScrollWheel;
    private readonly InputAction _uIMiddleClick;
    private readonly InputAction _uIRightClick;
    private readonly InputAction _uITrackedDevicePosition;
    private readonly InputAction _uITrackedDeviceOrientation;
    private readonly InputAction _uIBack;
    private readonly InputActionMap _cameraMap;
    private readonly List<ICameraActions> _cameraCallbacks = [];
    private readonly InputAction _cameraLook;
    private readonly InputAction _cameraCursorToggle;
    private readonly InputAction _cameraCancelCursorLock;
    private readonly InputAction _cameraZoom;

    /// <summary>A new instance over <paramref name="devices"/>; null: a device set that reads nothing.</summary>
    /// <exception cref="InputActionAssetException">The document lacks a map or an action the game uses.</exception>
    public RovakInputActions(InputDevices? devices = null)
        : this(Document, devices)
    {
    }

    /// <summary>An instance of another text of the document (the content check reads the file with it).</summary>
    public RovakInputActions(string document, InputDevices? devices)
    {
        // Parsing stays outside the try block, so an exception from FromJson reaches the caller
        // unchanged. Without devices, each instance gets a new InputDevices of its own and shares
        // none with another instance.
        Asset = InputActionAsset.FromJson(document, devices ?? new InputDevices());
        try
        {
            // A map has to be found before its actions, since they are looked up in it. With
            // throwIfNotFound set, a miss throws instead of returning null, which is what the
            // null-forgiving marks rely on. The first missing name ends the construction, so a
            // document that lacks two names reports just the first.
            _gamePlayMap = Asset.FindActionMap("GamePlay", throwIfNotFound: true)!;
            // The 21 names up to BrakeEvent match the GamePlay row of Expected. Renaming an action
            // means changing the document, the string here and that row together. The lookups
            // check that a name exists; they do not compare the action's type with the one in
            // Expected.
            _gamePlaySteering_Buttons = _gamePlayMap.FindAction("Steering_Buttons", throwIfNotFound: true)!;
            _gamePlaySteering_Stick = _gamePlayMap.FindAction("Steering_Stick", throwIfNotFound: true)!;
            _gamePlaySteering_Gyro = _gamePlayMap.FindAction("Steering_Gyro", throwIfNotFound: true)!;
            _gamePlayAccel = _gamePlayMap.FindAction("Accel", throwIfNotFound: true)!;
            _gamePlayHandBrake = _gamePlayMap.FindAction("HandBrake", throwIfNotFound: true)!;
            _gamePlayLockDiff = _gamePlayMap.FindAction("LockDiff", throwIfNotFound: true)!;
            _gamePlayFullDrive = _gamePlayMap.FindAction("FullDrive", throwIfNotFound: true)!;
            _gamePlayAutoGear = _gamePlayMap.FindAction("AutoGear", throwIfNotFound: true)!;
            _gamePlayReverseGear = _gamePlayMap.FindAction("ReverseGear", throwIfNotFound: true)!;
            _gamePlayGear0 = _gamePlayMap.FindAction("Gear0", throwIfNotFound: true)!;
            _gamePlayGear1 = _gamePlayMap.FindAction("Gear1", throwIfNotFound: true)!;
            _gamePlayGear2 = _gamePlayMap.FindAction("Gear2", throwIfNotFound: true)!;
            _gamePlayGear3 = _gamePlayMap.FindAction("Gear3", throwIfNotFound: true)!;
            _gamePlayGear4 = _gamePlayMap.FindAction("Gear4", throwIfNotFound: true)!;
            _gamePlayGear5 = _gamePlayMap.FindAction("Gear5", throwIfNotFound: true)!;
            _gamePlayToggleDebugInfo = _gamePlayMap.FindAction("ToggleDebugInfo", throwIfNotFound: true)!;
            _gamePlayToggleCamera = _gamePlayMap.FindAction("ToggleCamera", throwIfNotFound: true)!;
            _gamePlayLockAccel = _gamePlayMap.FindAction("LockAccel", throwIfNotFound: true)!;
            _gamePlayNitro = _gamePlayMap.FindAction("Nitro", throwIfNotFound: true)!;
            _gamePlayRespawnPlayer = _gamePlayMap.FindAction("RespawnPlayer", throwIfNotFound: true)!;
            _gamePlayBrakeEvent = _gamePlayMap.FindAction("BrakeEvent", throwIfNotFound: true)!;
            _garageMap = Asset.FindActionMap("Garage", throwIfNotFound: true)!;
            _garageGoRide = _garageMap.FindAction("GoRide", throwIfNotFound: true)!;
            // The search for the names below is limited to this map, so an equal name in another
            // map could not be picked up by mistake.
            _uIMap = Asset.FindActionMap("UI", throwIfNotFound: true)!;
            _uINavigate = _uIMap.FindAction("Navigate", throwIfNotFound: true)!;
            _uISubmit = _uIMap.FindAction("Submit", throwIfNotFound: true)!;
            _uICancel = _uIMap.FindAction("Cancel", throwIfNotFound: true)!;
            _uIPoint = _uIMap.FindAction("Point", throwIfNotFound: true)!;
            _uIClick = _uIMap.FindAction("Click", throwIfNotFound: true)!;
            _uIScrollWheel = _uIMap.FindAction("ScrollWheel", throwIfNotFound: true)!;
            _uIMiddleClick = _uIMap.FindAction("MiddleClick", throwIfNotFound: true)!;
            _uIRightClick = _uIMap.FindAction("RightClick", throwIfNotFound: true)!;
            _uITrackedDevicePosition = _uIMap.FindAction("TrackedDevicePosition", throwIfNotFound: true)!;
            _uITrackedDeviceOrientation = _uIMap.FindAction("TrackedDeviceOrientation", throwIfNotFound: true)!;
            _uIBack = _uIMap.FindAction("Back", throwIfNotFound: true)!;
            _cameraMap = Asset.FindActionMap("Camera", throwIfNotFound: true)!;
            _cameraLook = _cameraMap.FindAction("Look", throwIfNotFound: true)!;
            _cameraCursorToggle = _cameraMap.FindAction("CursorToggle", throwIfNotFound: true)!;
            _cameraCancelCursorLock = _cameraMap.FindAction("CancelCursorLock", throwIfNotFound: true)!;
            _cameraZoom = _cameraMap.FindAction("Zoom", throwIfNotFound: true)!;
        }
        catch (ArgumentException e)
        {
            // The lookups report a miss as an ArgumentException. It is turned into the exception
            // type that the constructor documents, with the message carried over so that the
            // report still tells what was not found.
            throw new InputActionAssetException("maps", e.Message);
        }
    }

    /// <summary>The document built into the game.</summary>
    public static string Document { get; } = ReadDocument();

    /// <summary>Every map and action the game looks up, with the type it relies on, in document order.</summary>
    public static IReadOnlyList<(string Map, (string Name, InputActionType Type)[] Actions)> Expected { get; } =
    [
        ("GamePlay", [("Steering_Buttons", InputActionType.Button), ("Steering_Stick", InputActionType.PassThrough), ("Steering_Gyro", InputActionType.PassThrough), ("Accel", InputActionType.Button), ("HandBrake", InputActionType.Button), ("LockDiff", InputActionType.Button), ("FullDrive", InputActionType.Button), ("AutoGear", InputActionType.Button), ("ReverseGear", InputActionType.Button), ("Gear0", InputActionType.Button), ("Gear1", InputActionType.Button), ("Gear2", InputActionType.Button), ("Gear3", InputActionType.Button), ("Gear4", InputActionType.Button), ("Gear5", InputActionType.Button), ("ToggleDebugInfo", InputActionType.Button), ("ToggleCamera", InputActionType.Button), ("LockAccel", InputActionType.Button), ("Nitro", InputActionType.Button), ("RespawnPlayer", InputActionType.Button), ("BrakeEvent", InputActionType.Button)]),
        ("Garage", [("GoRide", InputActionType.Button)]),
        ("UI", [("Navigate", InputActionType.PassThrough), ("Submit", InputActionType.Button), ("Cancel", InputActionType.Button), ("Point", InputActionType.PassThrough), ("Click", InputActionType.PassThrough), ("ScrollWheel", InputActionType.PassThrough), ("MiddleClick", InputActionType.PassThrough), ("RightClick", InputActionType.PassThrough), ("TrackedDevicePosition", InputActionType.PassThrough), ("TrackedDeviceOrientation", InputActionType.PassThrough), ("Back", InputActionType.Button)]),
        ("Camera", [("Look", InputActionType.Value), ("CursorToggle", InputActionType.Button), ("CancelCursorLock", InputActionType.Button), ("Zoom", InputActionType.PassThrough)]),
    ];

    /// <summary>
    /// Set before the lookups, which read from it. It is also the object that Dispose releases, so
    /// code that takes the asset from here must not use it beyond this instance's life.
    /// </summary>
    public InputActionAsset Asset { get; }

    /// <summary>
    /// Each read makes a new view, which costs little because the view holds just a reference to
    /// this instance.
    /// </summary>
    public GamePlayActions GamePlay => new(this);

    public GarageActions Garage => new(this);

    /// <summary>
    /// Views need not be kept: UI.AddCallbacks(x) followed by UI.RemoveCallbacks(x) works through
    /// two different views, because both use this instance's callback list.
    /// </summary>
    public UIActions UI => new(this);

    public CameraActions Camera => new(this);

    /// <summary>
    /// Reads and writes go straight to the asset. No copy is kept here, so a mask set directly on
    /// Asset is seen here too.
    /// </summary>
    public InputBinding? BindingMask
    {
        get => Asset.BindingMask;
        set => Asset.BindingMask = value;
    }

    /// <summary>
    /// This is a list of single devices held by the asset, not the InputDevices set given to the
    /// constructor.
    /// </summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => Asset.Devices;
        set => Asset.Devices = value;
    }

    public IReadOnlyList<string> ControlSchemes => Asset.ControlSchemes;

    public IEnumerable<InputBinding> Bindings => Asset.Bindings;

    /// <summary>Enables every map of this instance.</summary>
    public void Enable() => Asset.Enable();

    /// <summary>
    /// Covers the whole asset, whereas Disable on a view such as UI affects one map. Subscriptions
    /// stay in place, so Enable brings the handlers back without adding them again.
    /// </summary>
    public void Disable() => Asset.Disable();

    /// <summary>Advances this instance: reads the devices and runs its actions' phases and handlers.</summary>
    public void Update() => Asset.Update();

    public bool Contains(InputAction action) => Asset.Contains(action);

    /// <summary>
    /// The constructor searches one map at a time and insists on a result; this searches the asset,
    /// and by default a miss gives null, which the caller has to check for.
    /// </summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false) => Asset.FindAction(nameOrId, throwIfNotFound);

    /// <summary>
    /// The action may be null, so check it before use.
    /// </summary>
    public int FindBinding(InputBinding mask, out InputAction? action) => Asset.FindBinding(mask, out action);

    public IEnumerator<InputAction> GetEnumerator() => Asset.GetEnumerator();

    /// <summary>
    /// The non-generic interface requires its own method; it forwards to the generic one so that
    /// both walk the same actions.
    /// </summary>
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// The fields and the views still refer to the asset's maps and actions afterwards, so the
    /// owner should stop calling Update and drop its views first.
    /// </summary>
    public void Dispose() => Asset.Dispose();

    /// <summary>
    /// Attaches one handler to three events, so the handler is called for each phase and has to
    /// tell them apart itself. The nested views call this; being nested, they can reach private
    /// members.
    /// </summary>
    private static void Subscribe(InputAction action, Action<InputActionContext> handler)
    {
        action.Started += handler;
        action.Performed += handler;
        action.Canceled += handler;
    }

    /// <summary>
    /// Has to mirror Subscribe event for event. The handler passed may be a newly created delegate:
    /// it matches when its target object and method are the same, and removing one that was not
    /// attached does nothing.
    /// </summary>
    private static void Unsubscribe(InputAction action, Action<InputActionContext> handler)
    {
        action.Started -= handler;
        action.Performed -= handler;
        action.Canceled -= handler;
    }

    /// <summary>
    /// Runs once, as the initializer of Document, so instances built from the built-in text share
    /// one string and each parse it anew. An exception thrown here reaches the first user wrapped
    /// in a TypeInitializationException.
    /// </summary>
    private static string ReadDocument()
    {
        // The resource is looked up in the assembly that declares this class, whichever program
        // started the process. The lookup returns null for an unknown name, and the name is
        // case-sensitive; the throw turns that null into a message naming the resource.
        using var stream = typeof(RovakInputActions).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The game is built without its input actions ({ResourceName})");
        // With no encoding given, the reader assumes UTF-8 unless a byte order mark says
        // otherwise.
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
