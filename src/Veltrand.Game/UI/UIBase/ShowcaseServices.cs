using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Ecs;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Services;
using Veltrand.Presentation.Audio;

namespace Veltrand.UI.UIBase;

/// <summary>The few services the interface's developer scenes build for themselves, standing in for the game's container.</summary>
public static class ShowcaseServices
{
    /// <summary>
    /// What the composition root starts before any screen: the singletons and the string tables, in the language
    /// <paramref name="language"/> names (empty: the one stored).
    /// </summary>
    public static async Task PrepareAsync(string language = "")
    {
        ArgumentNullException.ThrowIfNull(language);
        await DataBase.PreloadSingletons(default);
        await LocalizationManager.InitAsync();
        if (language.Length > 0)
        {
            await LocalizationManager.Instance.ChangeLanguageAsync(language);
        }
    }

    /// <summary>
    /// A container of the interface's basic services over <paramref name="scenes"/>, talking through
    /// <paramref name="broker"/>, with the scene's own <paramref name="more"/> bound after them; its player is
    /// a fresh profile, set up.
    /// </summary>
    public static DiContainer Build(GameEventBroker broker, SceneManager scenes, Action<DiBinder>? more = null)
    {
        ArgumentNullException.ThrowIfNull(broker);
        ArgumentNullException.ThrowIfNull(scenes);
        var container = DiContainer.Build([], b =>
        {
            b.BindInstance(broker).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>();
            b.BindInstance(scenes);
            b.BindInstance(scenes.Lifecycle).As<IApplicationLifecycle>();
            b.BindSelf<GamePauseService>();
            b.BindSelf<IdentifiableService>();
            b.BindSelf<InjectingPrefabInstanceFactory>().As<IPrefabInstanceFactory>();
            b.BindSelf<ReadinessService>();
            b.BindSelf<MetaTimeService>();
            b.BindInstance(new SoundSubSystem(scenes.Audio, scenes.Loop)).As<ISoundSubSystem>();
            b.BindSelf<GameSoundService>();
            b.Bind<INotificationManager, LoggingNotificationManager>();
            b.BindSelf<MetaPlayer>();
            b.BindSelf<ClientSettings>();
            b.BindSelf<CongratulationsManager>();
            // The lobby, the fuel and the card popups.
            b.BindSelf<OffersManager>();
            b.BindSelf<KyAdsManager>();
            b.BindInstance(new GameRandom(1));
            b.BindSelf<LootBoxManager>();
            more?.Invoke(b);
        });
        container.Resolve<MetaPlayer>().Init();
        return container;
    }

    /// <summary>
    /// The interface root under <paramref name="parent"/> with its back button, injected from a child of
    /// <paramref name="container"/> that holds the root's view manager and the scene's own <paramref name="more"/>,
    /// as the game's container holds them. The child lives as long as <paramref name="container"/>.
    /// </summary>
    public static (UIViewManager Root, DiContainer Views) OpenInterface(
        DiContainer container,
        SceneTemplate interfaceRoot,
        SceneTemplate backButton,
        SceneObject parent,
        Action<DiBinder>? more = null)
    {
        ArgumentNullException.ThrowIfNull(container);
        var factory = (InjectingPrefabInstanceFactory)container.Resolve<IPrefabInstanceFactory>();
        var root = factory.Instantiate<UIViewManager>(interfaceRoot, parent);
        var views = container.CreateChild([], b =>
        {
            b.BindInstance(root);
            more?.Invoke(b);
        });
        factory.Inject(views);
        factory.Instantiate<BackButtonController>(backButton, root.SceneObject);
        return (root, views);
    }

    /// <summary>The interface root of a container that binds it, with its back button.</summary>
    public static UIViewManager OpenBoundInterface(DiContainer container, SceneTemplate backButton)
    {
        ArgumentNullException.ThrowIfNull(container);
        var root = container.Resolve<UIViewManager>();
        container.Resolve<IPrefabInstanceFactory>().Instantiate<BackButtonController>(backButton, root.SceneObject);
        return root;
    }

    /// <summary>A fresh throwaway folder's path for a scene's saves (made by the scene, gone with <see cref="DeleteFolder"/>).</summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "veltrand-showcase-" + Guid.NewGuid().ToString("N"));

    /// <summary>Deletes a scene's throwaway folder; one that cannot go stays, logged.</summary>
    public static void DeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException e)
        {
            Log.Warning("[ui] the showcase's folder stays: " + e.Message);
        }
    }

    /// <summary>The races and tournaments behind the screens that start a race, for a scene's view container.</summary>
    public static void BindRaces(DiBinder b)
    {
        ArgumentNullException.ThrowIfNull(b);
        b.BindSelf<DesignerScripts>();
        b.BindSelf<RewardDicerService>();
        b.BindSelf<ScenesService>();
        b.BindSelf<SimulationWorldService>();
        b.BindSelf<RacesManager>();
        b.BindSelf<TournamentManager>();
    }
}
