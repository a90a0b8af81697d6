using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Assets;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Input;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.MonoAuthoring;

namespace Veltrand.Ecs;

/// <summary>What differs between the race worlds <see cref="RaceWorldBuilder"/> makes; everything else is the same for all.</summary>
public sealed record RaceWorldOptions
{
    /// <summary>The world's name, shown in logs and errors.</summary>
    public string Name { get; init; } = "race";

    /// <summary>Component names, blobs and entity scene files for sub-scenes and templates; null when the world streams nothing.</summary>
    public EntityContent? Content { get; init; }

    /// <summary>The settings naming the two data-blob scenes; null: the preloaded game settings.</summary>
    public GameSettings? GameSettings { get; init; }

    /// <summary>The baked data-blob scenes; null: the container's, when extra bindings give one.</summary>
    public DataBlobScenes? BlobScenes { get; init; }

    /// <summary>What authoring components bake with; null: the preloaded settings assets.</summary>
    public SimulationSettings? Simulation { get; init; }

    /// <summary>The race's random seed (a replay's, a test's); null: drawn from the clock once per world.</summary>
    public uint? Seed { get; init; }

    /// <summary>
    /// The game container, when the race is the game's: the race container becomes its child and the race reaches
    /// the game's bus, clock, pause, race clock, readiness and statistics there (the game's frame loop advances the
    /// clock). Null: the race container has its own.
    /// </summary>
    public DiContainer? Parent { get; init; }

    /// <summary>Installers of the race container when it is the game's child (<see cref="Parent"/>): its start-up runner and registrar.</summary>
    public IReadOnlyList<IInstaller> Installers { get; init; } = [];

    /// <summary>Bindings added to the race container after its own; a binding of a type it binds already replaces it.</summary>
    public Action<DiBinder>? Bindings { get; init; }

    /// <summary>Systems beside the game's (probes, optional systems).</summary>
    public IReadOnlyList<SystemBase> ExtraSystems { get; init; } = [];

    /// <summary>
    /// Create the service-locator entity at once, as the race scene does once its container is made. False
    /// leaves it to <see cref="RaceWorld.PublishServices"/>, for tests of a world without it.
    /// </summary>
    public bool PublishServices { get; init; } = true;

    /// <summary>
    /// Where sub-scene files and the data-blob scenes' design data are read: the thread pool in the game; inline in
    /// tests, headless runs and replays, so every sub-scene arrives in the same frame in every run.
    /// </summary>
    public BackgroundWork Work { get; init; } = BackgroundWork.ThreadPool;

    /// <summary>The input devices the car input reads (the host's); null: none, the player's car gets no input.</summary>
    public InputDevices? Input { get; init; }

    /// <summary>The most entities alive at once.</summary>
    public int MaxEntities { get; init; } = new WorldOptions().MaxEntities;

    /// <summary>
    /// The shipped content under <paramref name="contentFolder"/>: its entity scenes (a fresh blob store) and the
    /// data-blob scenes that the first "data" game settings of <paramref name="designData"/> name, when it has one.
    /// </summary>
    public static RaceWorldOptions FromContentFolder(string contentFolder, IAssetStore designData)
    {
        // One catalog for the scenes and the template index: the folder is read once.
        var catalog = new EntitySceneCatalog(Path.Combine(contentFolder, "entities"));
        var options = new RaceWorldOptions { Content = new EntityContent(new ComponentTypeRegistry(typeof(RaceWorldOptions).Assembly), new BlobStore(), catalog) };
        return designData.LoadAll<GameSettings>(["data"]).FirstOrDefault() is { } settings
            ? options with { GameSettings = settings, BlobScenes = DataBlobScenes.FromSettings(designData, new EntityTemplateIndex(catalog), settings) }
            : options;
    }
}
