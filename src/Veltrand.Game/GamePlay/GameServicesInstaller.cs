using System.Reflection;
using System.Text.Json.Serialization;
using Veltrand.Analytics;
using Veltrand.Core.Data;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Store;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay;

/// <summary>
/// The game container's installer, a data asset naming the object templates that services come from. While
/// the container is built it starts the analytics and attribution clients (before any service exists), loads the
/// templates, then binds every row of <see cref="GameServiceRows"/> in order. Every binding is a single instance made
/// while the container is built.
/// </summary>
public sealed class GameServicesInstaller : DataObject, IInstaller
{
    private static readonly MethodInfo InstantiateMethod = typeof(GameServicesInstaller).GetMethod(nameof(Instantiate), BindingFlags.NonPublic | BindingFlags.Static)!;

    [JsonInclude]
    [JsonPropertyName("_uiViewManagerPrefab")]
    private string _uiViewManagerPrefab = string.Empty;

    [JsonInclude]
    [JsonPropertyName("_backButtonControllerPrefab")]
    private string _backButtonControllerPrefab = string.Empty;

    [JsonInclude]
    [JsonPropertyName("_notificationManagerPrefab")]
    private string _notificationManagerPrefab = string.Empty;

    [JsonInclude]
    [JsonPropertyName("_blackoutOverlayPrefab")]
    private string _blackoutOverlayPrefab = string.Empty;

    [JsonInclude]
    [JsonPropertyName("_purchaseConfirmationPrefab")]
    private string _purchaseConfirmationPrefab = string.Empty;

    /// <summary>Where the templates are loaded from: the scene library of the host. Set by the composition root.</summary>
    [JsonIgnore]
    public SceneLibrary? Templates { get; set; }

    /// <summary>What the game's race worlds stream and how (content, work, their race container's installers). Set by the composition root.</summary>
    [JsonIgnore]
    public RaceWorldOptions? RaceWorlds { get; set; }

    /// <summary>The content services' addresses, scene source and downloader. Set by the composition root.</summary>
    [JsonIgnore]
    public ContentServices? Content { get; set; }

    /// <summary>The random source's seed for a run that must repeat (a test); null seeds it from the clock.</summary>
    [JsonIgnore]
    public uint? Seed { get; set; }

    /// <exception cref="InvalidOperationException">A template is missing or broken; the message names this asset and the field.</exception>
    public void InstallBindings(DiBinder container)
    {
        ArgumentNullException.ThrowIfNull(container);

        // Before any service exists, so these clients start before the consent is known.
        FireBaseManager.Init();
        AdjustAnalyticsController.Init();
        AppsFlyerAnalyticController.Init();

        var templates = new Dictionary<GameServiceTemplate, SceneTemplate>
        {
            [GameServiceTemplate.UIViewManager] = Load(nameof(_uiViewManagerPrefab), _uiViewManagerPrefab),
            [GameServiceTemplate.BackButtonController] = Load(nameof(_backButtonControllerPrefab), _backButtonControllerPrefab),
            [GameServiceTemplate.NotificationManager] = Load(nameof(_notificationManagerPrefab), _notificationManagerPrefab),
            [GameServiceTemplate.BlackoutOverlay] = Load(nameof(_blackoutOverlayPrefab), _blackoutOverlayPrefab),
        };

        foreach (var row in GameServiceRows.All)
        {
            if (!row.IsPending)
            {
                Bind(container, row, templates);
            }
        }

        GameServiceRows.BindSupport(container);
        container.BindInstance(RaceWorlds ?? new RaceWorldOptions());

        // The analytics reporter, made with the container so it hears the bus from the first service on.
        container.BindSelfAndInterfaces<AppMetricaManager>();

        // The desktop's store and its purchase dialogue, and the granted transactions (the last save record).
        container.BindSelfAndInterfaces<PurchaseHistory>();
        container.Bind<IStore, DesktopStore>();
        var confirmation = Load(nameof(_purchaseConfirmationPrefab), _purchaseConfirmationPrefab);
        container.Bind<IPurchaseConfirmation, PurchaseConfirmationPopup>()
            .FromMethod(c => c.Resolve<SceneManager>().InstantiateKept<PurchaseConfirmationPopup>(confirmation, c.ComponentInitializer));
        if (Content is { } content)
        {
            container.BindInstance(content.Addresses);
            container.BindInstance(content.Scenes);
            container.BindInstance(content.Downloader);
            container.BindInstance(new CoreGamePlay.ConnectivityProbe { Address = () => new Uri(content.Addresses.Ecs, Core.Services.BuildProfileVars.EcsVersionInfoFile).ToString() });
        }
    }

    private void Bind(DiBinder container, GameServiceRow row, IReadOnlyDictionary<GameServiceTemplate, SceneTemplate> templates)
    {
        var type = row.Implementation!;
        var binding = row.Reach(Seed is { } seed && type == typeof(GameRandom) ? container.BindInstance(new GameRandom(seed)) : container.Bind(type));
        if (row.Template != GameServiceTemplate.None)
        {
            var template = templates[row.Template];
            var create = InstantiateMethod.MakeGenericMethod(type);
            binding.FromMethod(c => create.Invoke(null, [c, template, row.Parent])!);
        }

        if (row.ExecutionOrder is { } order)
        {
            container.BindExecutionOrder(type, order);
        }
    }

    // Lives as long as the container: in the kept scene, or under the object of the service it belongs to.
    private static T Instantiate<T>(DiContainer container, SceneTemplate template, Type? parent)
        where T : Component
    {
        var scenes = container.Resolve<SceneManager>();
        return parent == null
            ? scenes.InstantiateKept<T>(template, container.ComponentInitializer)
            : scenes.Instantiate<T>(template, ((Component)container.Resolve(parent)).SceneObject, container.ComponentInitializer);
    }

    private SceneTemplate Load(string field, string name)
    {
        var library = Templates ?? throw new InvalidOperationException($"[GameServicesInstaller] '{Name}' has no scene library to load its templates from");
        if (!SceneLibrary.IsValidName(name) || !library.Exists(name))
        {
            throw new InvalidOperationException($"[GameServicesInstaller] '{Name}' field {field}: no template named '{name}' under scenes/");
        }

        try
        {
            library.Check(name);
        }
        catch (SceneFileException e)
        {
            throw new InvalidOperationException($"[GameServicesInstaller] '{Name}' field {field}: template '{name}' is broken: {e.Message}", e);
        }

        return library.Template(name);
    }
}
