using System.Globalization;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Physics;

/// <summary>
/// The physics debug view as a scene component: builds a simulation world of its own, streams the entity
/// scene <see cref="EntityScene"/> (32 hex digits, a file under content/entities) into it, runs it every frame
/// and draws its bodies through the debug lines. Used by the physics test scenes that "--scene" opens.
/// </summary>
public sealed class PhysicsSandbox : Component
{
    private readonly PhysicsDebugDraw _draw = new();

    /// <summary>Id of the entity scene to load.</summary>
    [SerializeField]
    public string EntityScene { get; set; } = "";

    [SerializeField]
    public bool DrawContacts { get; set; } = true;

    /// <summary>Where the bodies are drawn; the host's shared lines unless a test gives its own.</summary>
    public DebugLines Lines { get; set; } = DebugLines.Shared;

    /// <summary>The sandbox's world, from the component's wake-up to its destruction.</summary>
    public World? World { get; private set; }

    /// <summary>The loaded entity scene's scene entity.</summary>
    public Entity SceneEntity { get; private set; }

    protected override void Awake()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");
        World = World.Create($"sandbox '{Name}'", new WorldOptions
        {
            Content = new EntityContent(new ComponentTypeRegistry(AppDomain.CurrentDomain.GetAssemblies()), new BlobStore(), new EntitySceneCatalog(Path.Combine(content, "entities"))),
            Work = SceneObject.Manager.Work,
        });
        if (EntityScene.Length != 32 || !UInt128.TryParse(EntityScene, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var id))
        {
            Log.Error($"[physics] {Name}: EntityScene must be 32 hexadecimal digits, not '{EntityScene}'");
            return;
        }

        SceneEntity = World.GetExistingSystem<SceneSystem>().LoadSceneAsync(id);
    }

    protected override void Update()
    {
        if (World is null)
        {
            return;
        }

        World.Update(Time.DeltaTime);
        _draw.DrawContacts = DrawContacts;
        _draw.Draw(World.GetExistingSystem<BuildPhysicsWorldSystem>().PhysicsWorld, Lines);
    }

    protected override void OnDestroy()
    {
        World?.Dispose();
        World = null;
    }
}
