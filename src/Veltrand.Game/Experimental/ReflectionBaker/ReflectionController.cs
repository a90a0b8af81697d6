using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Experimental.ReflectionBaker;

/// <summary>
/// The track scene's baked reflections: probe groups, each baked into one atlas per mood atlas index. Once the
/// race's basic sub-scenes are loaded it collects the atlases of the simulation world and, every frame, tells the
/// shaders which atlas to use and which two probes of the group are nearest to <see cref="Target"/>, with their
/// box sizes and blend weights. It is the <see cref="IReflectionController.Instance"/> from its wake-up to its destruction.
/// </summary>
public sealed partial class ReflectionController : Component, IReflectionController
{
    public const string AtlasGlobal = "_ReflectionAtlas";
    public const string LayoutGlobal = "_AtlasColumnsAndRows";
    public const string FirstProbeGlobal = "_FirstProbePositionAndIndex";
    public const string SecondProbeGlobal = "_SecondProbePositionAndIndex";
    public const string FirstBoxGlobal = "_FirstProbeBoundingBoxSizeAndWeight";
    public const string SecondBoxGlobal = "_SecondProbeBoundingBoxSizeAndWeight";
    public const string EnableGlobal = "_EnableReflectionAtlas";
    public const string IphoneGlobal = "REFLECTION_IPHONE";

    private readonly List<ReflectionData> _found = [];
    private IGameEventListener? _listener;
    private ISubscription? _subscription;
    private EntityQuery? _atlases;
    private World? _atlasWorld;

    /// <summary>Whose position chooses the group and the probes.</summary>
    [SerializeField]
    public SceneObject? Target { get; set; }

    /// <summary>The probe groups; group 0 is the fallback.</summary>
    [SerializeField]
    public List<ReflectionProbesGroup> ReflectionProbesGroups { get; set; } = [];

    /// <summary>The atlas index in use; −1 until the basic sub-scenes are loaded.</summary>
    public int MoodAtlasIndex { get; private set; } = -1;

    /// <summary>The atlas index to use once the basic sub-scenes are loaded; −1: none.</summary>
    public int SavedAtlasIndex { get; private set; } = -1;

    public int CurrentGroupIndex { get; private set; } = -1;

    public Vector4 FirstProbePosAndIndex { get; private set; }

    public Vector4 SecondProbePosAndIndex { get; private set; }

    public Vector4 FirstProbeBBAndWeight { get; private set; }

    public Vector4 SecondProbeBBAndWeight { get; private set; }

    [Inject]
    public void Inject(IGameEventListener listener)
    {
        _listener = listener;
        _subscription ??= listener.Subscribe<RaceBasicSubScenesLoadedGameEvent>(_ => OnBasicSubScenesLoaded(DefaultWorld.Current));
    }

    public IReadOnlyList<Id128> GetScenesByAtlas(int atlas)
    {
        var scenes = new List<Id128>(ReflectionProbesGroups.Count);
        for (var i = 0; i < ReflectionProbesGroups.Count; i++)
        {
            var group = ReflectionProbesGroups[i];
            if (atlas >= 0 && atlas < group.Scenes.Count)
            {
                scenes.Add(group.Scenes[atlas].AtlasSubSceneGUID);
            }
            else
            {
                Log.Warning($"[reflections] probe group {i} has no atlas {atlas}; it loads none");
            }
        }

        return scenes;
    }

    /// <summary>The atlas index to use once the basic sub-scenes are loaded (the mood's).</summary>
    public void SetAtlas(int index) => SavedAtlasIndex = index;

    public void SetIphoneDecode(bool on) => SceneObject.Manager.Rendering.Globals.SetFloat(IphoneGlobal, on ? 1f : 0f);

    /// <summary>
    /// Collects the atlases of <paramref name="world"/> into their groups, ordered by atlas index, when an atlas
    /// index is saved; an atlas naming no group is skipped with a warning. The bus event of a race calls this.
    /// </summary>
    public void OnBasicSubScenesLoaded(World? world)
    {
        if (SavedAtlasIndex < 0)
        {
            return;
        }

        MoodAtlasIndex = SavedAtlasIndex;
        CurrentGroupIndex = -1;
        if (world is null)
        {
            return;
        }

        if (_atlasWorld != world)
        {
            _atlasWorld = world;
            _atlases = world.EntityManager.Query().WithAll<ReflectionData>().Build();
        }

        _found.Clear();
        foreach (var entity in _atlases!.ToEntityArray())
        {
            _found.Add(world.EntityManager.GetComponent<ReflectionData>(entity));
        }

        foreach (var data in _found)
        {
            if ((uint)data.GroupIndex >= (uint)ReflectionProbesGroups.Count)
            {
                Log.Warning($"[reflections] an atlas names probe group {data.GroupIndex} of {ReflectionProbesGroups.Count}; it is skipped");
                continue;
            }

            ReflectionProbesGroups[data.GroupIndex].ReflectionDataAtlases.Add(data);
        }

        foreach (var group in ReflectionProbesGroups)
        {
            group.ReflectionDataAtlases.Sort(static (a, b) => a.AtlasIndex.CompareTo(b.AtlasIndex));
        }
    }

    protected override void Awake() => IReflectionController.Instance = this;

    protected override void OnEnable()
    {
        var globals = SceneObject.Manager.Rendering.Globals;
        globals.SetFloat(EnableGlobal, 1f);
        globals.SetFloat(IphoneGlobal, 0f);
    }

    protected override void OnDisable() => SceneObject.Manager.Rendering.Globals.SetFloat(EnableGlobal, 0f);

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _subscription = null;
        if (ReferenceEquals(IReflectionController.Instance, this))
        {
            IReflectionController.Instance = null;
        }
    }

    protected override void Update()
    {
        if (MoodAtlasIndex < 0)
        {
            return;
        }

        if (Target is null || ReflectionProbesGroups.Count == 0)
        {
            Log.Info("Reflection controller not configured!");
            return;
        }

        UpdateProbes(Target.Position);
    }
}
