namespace Veltrand.Engine.Rendering;

/// <summary>
/// The live (enabled, on active objects) components that the renderer draws, kept up to date by the components
/// themselves as they are enabled and disabled, and the render state of the run that outlives scene loads:
/// pipeline settings, shader globals, the lighting environment, quality levels, the frame-rate cap and the
/// cube captures and full-screen passes asked for this frame. One per <see cref="Scenes.SceneManager"/>; main thread only.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<CubeCaptureRequest> _cubeCaptures = [];
    private readonly List<IndirectDrawRequest> _indirectDraws = [];
    private readonly List<FullScreenPass> _passes = [];
    private readonly List<Material> _passMaterials = [];
    private int _targetFrameRate = -1;

    public LiveSet<Camera> Cameras { get; } = new();

    public LiveSet<DirectionalLight> Lights { get; } = new();

    public LiveSet<MeshRenderer> MeshRenderers { get; } = new();

    public LiveSet<EntityWorldView> EntityViews { get; } = new();

    public LiveSet<TextElement> Texts { get; } = new();

    public LiveSet<Particles.ParticleRenderer> Particles { get; } = new();

    public LiveSet<PostProcessVolume> Volumes { get; } = new();

    public LiveSet<PlanarMirror> Mirrors { get; } = new();

    public LiveSet<RainEmitter> Rain { get; } = new();

    public RenderSettings Settings { get; } = new();

    /// <summary>What the host's renderer says of two-channel 16-bit float textures (see <see cref="IRenderer"/>).</summary>
    public bool SupportsTwoChannelHalfFloatTextures { get; set; }

    public ShaderGlobals Globals { get; } = new();

    public SceneEnvironment Environment { get; } = new();

    public QualityLevels Quality { get; } = new();

    /// <summary>The profiles, skies and reflection cubes content names; those beside the scene files unless set.</summary>
    public RenderAssetLibrary Assets { get; set; } = new(null);

    /// <summary>Told when mirrors go live and stop; null for none.</summary>
    public IPlanarMirrorListener? MirrorListener { get; set; }

    /// <summary>The renderer's interface and video memory, as the window reports them.</summary>
    public IRendererInfo Info { get; set; } = RendererInfo.Headless;

    /// <summary>Frames per second the program paces itself to; −1 (or 0) for no cap.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value > 0 ? value : -1;
    }

    /// <summary>The cube captures asked for since the renderer last took them, in order.</summary>
    public IReadOnlyList<CubeCaptureRequest> PendingCubeCaptures => _cubeCaptures;

    /// <summary>Every cube capture asked for in the run, each face counted once.</summary>
    public int CubeFacesRequested { get; private set; }

    public void RequestCubeCapture(in CubeCaptureRequest request)
    {
        _cubeCaptures.Add(request);
        CubeFacesRequested += System.Numerics.BitOperations.PopCount((uint)(request.Faces & CubemapFaces.All));
    }

    /// <summary>The indirect draws asked for this frame, in order.</summary>
    public IReadOnlyList<IndirectDrawRequest> PendingIndirectDraws => _indirectDraws;

    /// <summary>Indirect draws asked for in the run.</summary>
    public int IndirectDrawsRequested { get; private set; }

    /// <summary>Draws <paramref name="request"/> in this frame's cameras.</summary>
    public void DrawMeshInstancedIndirect(in IndirectDrawRequest request)
    {
        _indirectDraws.Add(request);
        IndirectDrawsRequested++;
    }

    /// <summary>The full-screen passes asked for since the renderer last drew them, in order.</summary>
    public IReadOnlyList<FullScreenPass> PendingFullScreenPasses => _passes;

    /// <summary>Full-screen passes asked for in the run.</summary>
    public int FullScreenPassesRequested { get; private set; }

    /// <summary>
    /// Draws <paramref name="material"/> over the whole of <paramref name="target"/> before the frame's cameras,
    /// with the values it holds now (kept in a copy the registry reuses: no allocation in steady state).
    /// </summary>
    /// <exception cref="ObjectDisposedException"><paramref name="target"/> is released.</exception>
    public void Blit(RenderTexture target, Material material)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(material);
        ObjectDisposedException.ThrowIf(target.IsReleased, target);
        if (_passes.Count == _passMaterials.Count)
        {
            _passMaterials.Add(new Material(material));
        }
        else
        {
            _passMaterials[_passes.Count].CopyPropertiesFrom(material);
        }

        _passes.Add(new FullScreenPass(target, _passMaterials[_passes.Count]));
        FullScreenPassesRequested++;
    }

    /// <summary>The renderer drew the pending passes (or could not): they are dropped.</summary>
    public void CompleteFullScreenPasses() => _passes.Clear();

    /// <summary>The frame is drawn: its indirect draws are dropped.</summary>
    public void CompleteIndirectDraws() => _indirectDraws.Clear();

    /// <summary>The renderer drew the pending captures (or could not): they are marked rendered and dropped.</summary>
    public void CompleteCubeCaptures()
    {
        foreach (var request in _cubeCaptures)
        {
            request.Target.MarkRendered((int)request.Faces);
        }

        _cubeCaptures.Clear();
    }
}
