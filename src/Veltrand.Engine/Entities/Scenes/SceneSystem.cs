using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Entities.Scenes;

/// <summary>
/// Sub-scene streaming and template loading. <see cref="LoadSceneAsync"/> requests an entity scene by its 128-bit
/// id and returns its scene entity at once (the same one for a repeated request); files are read and parsed as
/// <see cref="WorldOptions.Work"/> says (on a worker thread, or inline), and each frame's streaming step puts the
/// finished ones into the world, in request order: inline, at the first streaming step after the request.
/// Template requests (<see cref="TemplateLoadRequest"/>) are answered the same way. Main thread only.
/// </summary>
[UpdateInGroup(typeof(SceneSystemGroup))]
public sealed class SceneSystem : SystemBase
{
    private readonly Dictionary<UInt128, Entity> _scenes = [];
    private readonly SortedDictionary<int, (Entity Scene, Task<Prepared> Task)> _pending = [];
    private readonly Dictionary<UInt128, Entity> _templates = [];
    private readonly Dictionary<UInt128, Task<Prepared>> _pendingTemplates = [];
    private readonly HashSet<UInt128> _failedTemplates = [];
    private readonly List<Entity> _scratch = [];
    private EntityQuery _templateRequests = null!;
    private EntityQuery _sections = null!;

    private sealed record Prepared(EntitySceneFile? File, IReadOnlyDictionary<UInt128, EntitySceneFile> Templates, string? Error, IReadOnlyList<string>? Warnings = null);

    protected override void OnCreate()
    {
        _templateRequests = Query().WithAll<TemplateLoadRequest>().WithAbsent<TemplateLoadResult>().Build();
        _sections = Query().WithAll<SceneSection>().IncludeTemplates().Build();
    }

    /// <summary>
    /// Requests the scene with <paramref name="id"/> and returns its scene entity (with <see cref="SceneReference"/>).
    /// A scene requested before and not unloaded returns the same entity and starts nothing new.
    /// <paramref name="autoLoadMarker"/>: the request comes from a scene component that loads its sub-scene automatically.
    /// </summary>
    public Entity LoadSceneAsync(UInt128 id, bool autoLoadMarker = false)
    {
        if (_scenes.TryGetValue(id, out var known) && EntityManager.Exists(known))
        {
            return known;
        }

        var scene = EntityManager.CreateEntity();
        EntityManager.AddComponent(scene, new SceneReference { Id = id, State = SceneStreamingState.Loading });
        if (autoLoadMarker)
        {
            EntityManager.AddComponent<AutoLoadSceneTag>(scene);
        }

        _scenes[id] = scene;
        _pending[scene.Index] = (scene, Start(id));
        return scene;
    }

    /// <summary>The scene entity of <paramref name="id"/>, or <see cref="Entity.Null"/> when it was never requested (or was unloaded).</summary>
    public Entity FindSceneEntity(UInt128 id) => _scenes.TryGetValue(id, out var scene) && EntityManager.Exists(scene) ? scene : Entity.Null;

    public SceneStreamingState GetSceneState(Entity scene) =>
        EntityManager.HasComponent<SceneReference>(scene) ? EntityManager.GetComponent<SceneReference>(scene).State : SceneStreamingState.Unloaded;

    public bool IsSceneLoaded(Entity scene) => GetSceneState(scene) == SceneStreamingState.LoadedSuccessfully;

    public static bool IsFinal(SceneStreamingState state) =>
        state is SceneStreamingState.LoadedSuccessfully or SceneStreamingState.FailedLoadingSceneHeader or SceneStreamingState.LoadedWithSectionErrors;

    /// <summary>Destroys the scene's entities and its scene entity; a later request loads it again.</summary>
    public void UnloadScene(Entity scene)
    {
        if (!EntityManager.HasComponent<SceneReference>(scene))
        {
            return;
        }

        var id = EntityManager.GetComponent<SceneReference>(scene).Id;
        _pending.Remove(scene.Index);
        _scratch.Clear();
        _sections.CopyEntitiesTo(_scratch);
        foreach (var entity in _scratch)
        {
            if (EntityManager.Exists(entity) && EntityManager.GetComponent<SceneSection>(entity).Scene == scene)
            {
                EntityManager.DestroyEntity(entity);
            }
        }

        EntityManager.DestroyEntity(scene);
        _scenes.Remove(id);
    }

    /// <summary>The root of a template already loaded into this world.</summary>
    public bool TryGetTemplate(UInt128 contentId, out Entity root) => _templates.TryGetValue(contentId, out root) && EntityManager.Exists(root);

    protected override void OnUpdate()
    {
        StreamScenes();
        AnswerTemplateRequests();
    }

    private void StreamScenes()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        _scratch.Clear();
        foreach (var (index, (scene, task)) in _pending)
        {
            if (!task.IsCompleted)
            {
                continue;
            }

            _scratch.Add(scene);
            Finish(scene, task);
        }

        foreach (var scene in _scratch)
        {
            _pending.Remove(scene.Index);
        }
    }

    private void Finish(Entity scene, Task<Prepared> task)
    {
        if (!EntityManager.Exists(scene))
        {
            return;
        }

        var prepared = Outcome(task);
        foreach (var warning in prepared.Warnings ?? [])
        {
            Log.Error($"[entities] {warning}");
        }

        ref var reference = ref EntityManager.GetComponentRef<SceneReference>(scene);
        if (prepared.File is null)
        {
            RunFailures.Report($"[entities] {prepared.Error}");
            reference.State = SceneStreamingState.FailedLoadingSceneHeader;
            return;
        }

        var result = EntitySceneLoader.Load(World, World.Options.Content!, prepared.File, id => TemplateFor(id, prepared.Templates), scene);
        foreach (var error in result.Errors)
        {
            RunFailures.Report($"[entities] {error}");
        }

        EntityManager.GetComponentRef<SceneReference>(scene).State = result.Errors.Count == 0 ? SceneStreamingState.LoadedSuccessfully : SceneStreamingState.LoadedWithSectionErrors;
    }

    private void AnswerTemplateRequests()
    {
        foreach (var (id, task) in _pendingTemplates.ToArray())
        {
            if (!task.IsCompleted)
            {
                continue;
            }

            _pendingTemplates.Remove(id);
            var prepared = Outcome(task);
            if (prepared.File is null || TemplateFor(id, new Dictionary<UInt128, EntitySceneFile> { [id] = prepared.File }) is null)
            {
                if (prepared.File is null)
                {
                    RunFailures.Report($"[entities] {prepared.Error}");
                }

                _failedTemplates.Add(id);
            }
        }

        if (_templateRequests.IsEmpty)
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        foreach (var request in _templateRequests)
        {
            var id = EntityManager.GetComponent<TemplateLoadRequest>(request).ContentId;
            if (TryGetTemplate(id, out var root))
            {
                buffer.AddComponent(request, new TemplateLoadResult { Template = root });
            }
            else if (!_pendingTemplates.ContainsKey(id) && !_failedTemplates.Contains(id))
            {
                _pendingTemplates[id] = Start(id);
            }
        }

        buffer.Playback();
    }

    /// <summary>The template's root, loading it from the prepared files when it is not in the world yet. Null when it cannot be had.</summary>
    private Entity? TemplateFor(UInt128 id, IReadOnlyDictionary<UInt128, EntitySceneFile> files)
    {
        if (TryGetTemplate(id, out var root))
        {
            return root;
        }

        if (!files.TryGetValue(id, out var file))
        {
            return null;
        }

        if (!file.IsTemplate)
        {
            Log.Error($"[entities] {file.Path}: is instantiated as a template but is not marked \"template\": true");
            return null;
        }

        var result = EntitySceneLoader.Load(World, World.Options.Content!, file, _ => null, Entity.Null);
        foreach (var error in result.Errors)
        {
            RunFailures.Report($"[entities] {error}");
        }

        _templates[id] = result.Entities[0];
        return result.Entities[0];
    }

    private Task<Prepared> Start(UInt128 id)
    {
        var content = World.Options.Content;
        if (content is null)
        {
            return Task.FromResult(new Prepared(null, new Dictionary<UInt128, EntitySceneFile>(), $"world '{World.Name}' has no content to load entity scene {id:x32} from"));
        }

        var loaded = _templates.Keys.ToHashSet();
        return World.Options.Work.Run(() => Prepare(content.Scenes, id, loaded));
    }

    private static async Task<Prepared> Prepare(IEntitySceneSource source, UInt128 id, HashSet<UInt128> loadedTemplates)
    {
        var templates = new Dictionary<UInt128, EntitySceneFile>();
        var warnings = new List<string>();
        try
        {
            var file = await Read(source, id).ConfigureAwait(false);
            foreach (var templateId in file.TemplateIds)
            {
                if (!loadedTemplates.Contains(templateId))
                {
                    // A missing or broken template fails only the entities that use it.
                    try
                    {
                        templates[templateId] = await Read(source, templateId).ConfigureAwait(false);
                    }
                    catch (EntitySceneException exception)
                    {
                        warnings.Add(exception.Message);
                    }
                }
            }

            return new Prepared(file, templates, null, warnings);
        }
        catch (Exception exception) when (exception is EntitySceneException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new Prepared(null, templates, exception.Message);
        }
    }

    private static async Task<EntitySceneFile> Read(IEntitySceneSource source, UInt128 id)
    {
        var path = source.Describe(id);
        var text = await source.ReadAsync(id).ConfigureAwait(false) ?? throw new EntitySceneException($"{path}: no entity scene with this id");
        var file = EntitySceneReader.Parse(text, path);
        return file.Id == id ? file : throw new EntitySceneException($"{path}: the file's id is {file.Id:x32}, not the requested {id:x32}");
    }

    private static Prepared Outcome(Task<Prepared> task) =>
        task.IsCompletedSuccessfully
            ? task.GetAwaiter().GetResult()
            : new Prepared(null, new Dictionary<UInt128, EntitySceneFile>(), task.Exception?.GetBaseException().Message ?? "the load was cancelled");
}
