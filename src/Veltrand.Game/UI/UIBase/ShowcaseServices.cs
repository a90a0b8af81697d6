using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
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
    /// A container of the interface's basic services over <paramref name="scenes"/>, talking through
    /// <paramref name="broker"/>, with the scene's own <paramref name="more"/> bound after them.
    /// </summary>
    public static DiContainer Build(GameEventBroker broker, SceneManager scenes, Action<DiBinder>? more = null)
    {
        ArgumentNullException.ThrowIfNull(broker);
        ArgumentNullException.ThrowIfNull(scenes);
        return DiContainer.Build([], b =>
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
