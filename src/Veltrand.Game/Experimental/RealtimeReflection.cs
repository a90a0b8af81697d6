using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Experimental.Quality;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Experimental;

/// <summary>
/// Renders a small cube map around its position into the shader global "_RearReflectionCubemap" once all the
/// race's sub-scenes are loaded: the faces of <see cref="FaceMask"/>, one per frame, once per enabling (or every
/// frame without <see cref="UpdateOnlyOnEnable"/>). Whether it runs and its size follow the quality preset.
/// </summary>
public sealed class RealtimeReflection : Component
{
    public const string CubemapGlobal = "_RearReflectionCubemap";

    private readonly int[] _faces = new int[6];
    private IGameEventListener? _listener;
    private ISubscription? _subscription;
    private Camera? _captureCamera;
    private CubeRenderTexture? _texture;
    private bool _allLoaded;
    private bool _allDone;
    private int _counter;

    [SerializeField]
    public int CubemapSize { get; set; } = 128;

    [SerializeField]
    public bool OneFacePerFrame { get; set; } = true;

    [SerializeField]
    public bool CubemapHasOrientation { get; set; } = true;

    [SerializeField]
    public bool UpdateOnlyOnEnable { get; set; } = true;

    /// <summary>What the capture sees: a bit per layer.</summary>
    [SerializeField]
    public int Layers { get; set; } = -1;

    [SerializeField]
    public MyBitmaskEnum FaceMask { get; set; } = MyBitmaskEnum.ALL;

    /// <summary>The shader global float that says whether the realtime reflection is on.</summary>
    [SerializeField]
    public string GlobalReflectionEnablePropertyName { get; set; } = "_RealtimeReflectionEnabled";

    /// <summary>The cube map rendered into; null before the first render and while disabled.</summary>
    public CubeRenderTexture? Texture => _texture;

    public bool AllDone => _allDone;

    [Inject]
    public void Inject(IGameEventListener listener)
    {
        _listener = listener;
        if (IsActiveAndEnabled)
        {
            Subscribe();
        }
    }

    protected override void Awake() => QualityController.Instance?.RegisterReflection(this);

    protected override void OnEnable()
    {
        SceneObject.Manager.Rendering.Globals.SetFloat(GlobalReflectionEnablePropertyName, 1f);
        Subscribe();
        _counter = 0;
        _allDone = false;
    }

    protected override void OnDisable()
    {
        _subscription?.Dispose();
        _subscription = null;
        SceneObject.Manager.Rendering.Globals.SetFloat(GlobalReflectionEnablePropertyName, 0f);
        _texture?.Release();
        _texture = null;
        if (_captureCamera is not null)
        {
            _captureCamera.SceneObject.Destroy();
            _captureCamera = null;
        }
    }

    protected override void OnDestroy() => QualityController.Instance?.UnregisterReflection(this);

    protected override void Update()
    {
        if (!_allLoaded)
        {
            return;
        }

        if (UpdateOnlyOnEnable)
        {
            if (_allDone)
            {
                return;
            }
        }
        else
        {
            _counter = 0;
            _allDone = false;
        }

        if (!OneFacePerFrame)
        {
            RenderFaces((CubemapFaces)(FaceMask & MyBitmaskEnum.ALL));
            _allDone = true;
            return;
        }

        var n = 0;
        for (var bit = 0; bit < 6; bit++)
        {
            if (((int)FaceMask & (1 << bit)) != 0)
            {
                _faces[n++] = 1 << bit;
            }
        }

        if (n == 0 || _counter > n)
        {
            _allDone = true;
            return;
        }

        _counter++;
        RenderFaces((CubemapFaces)_faces[(int)(Time.FrameCount % n)]);
    }

    /// <summary>All sub-scenes are loaded: the rendering may start (the bus event does this in a race).</summary>
    public void OnAllSubScenesLoaded() => _allLoaded = true;

    private void Subscribe()
    {
        if (_subscription is null && _listener is not null)
        {
            _subscription = _listener.Subscribe<RaceAllSubScenesLoadedGameEvent>(_ => OnAllSubScenesLoaded());
        }
    }

    private void RenderFaces(CubemapFaces faces)
    {
        var rendering = SceneObject.Manager.Rendering;
        if (_captureCamera is null)
        {
            var obj = SceneObject.Manager.CreateObject("CubemapCamera");
            obj.Position = SceneObject.Position;
            _captureCamera = obj.AddComponent<Camera>();
            _captureCamera.FarClip = 300f;
            _captureCamera.CullingMask = Layers;
            _captureCamera.RenderShadows = false;
            _captureCamera.RenderPostProcessing = false;
            _captureCamera.RendererIndex = 1;
            _captureCamera.Enabled = false;
        }

        var size = Math.Max(1, CubemapSize);
        if (_texture is null || _texture.Size != size)
        {
            _texture?.Release();
            _texture = new CubeRenderTexture(size, 16) { Name = "RealtimeReflection" };
            rendering.Globals.SetTexture(CubemapGlobal, _texture);
        }

        _captureCamera.SceneObject.Position = SceneObject.Position;

        // Captures draw at full resolution whatever the preset's render scale: the request says so.
        _captureCamera.RenderToCubemap(_texture, faces, CubemapHasOrientation);
    }
}
