using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.Tutorial;
using Veltrand.Presentation.Audio;
using Veltrand.UI.Minimap;
using Veltrand.UI.Tutorial;
using Veltrand.UI.UIBase;
using static Veltrand.GamePlay.ServiceBindingForm;

namespace Veltrand.GamePlay;

/// <summary>
/// Every service of the game container, in the order it is bound. The save participants among them stand in the
/// order of their records in the save file (player, settings, offers, races, tournaments, custom items,
/// congratulations, race rewards); a new row goes at its place, and a pending row turns on when its issue lands.
/// </summary>
public static class GameServiceRows
{
    public static IReadOnlyList<GameServiceRow> All { get; } =
    [
        new(1, "MetaPlayer", SelfAndInterfaces, typeof(MetaPlayer)),
        new(2, "ClientSettings", SelfAndInterfaces, typeof(ClientSettings)),
        new(3, "OffersManager", SelfAndInterfaces, typeof(OffersManager)),
        new(4, "MetaTimeService", SelfAndInterfaces, typeof(MetaTimeService)),
        new(5, "RaceTimeService", SelfAndInterfaces, typeof(RaceTimeService)),
        new(6, "RacesManager", SelfAndInterfaces, typeof(RacesManager)),
        new(7, "UIViewManager", SelfAndInterfaces, typeof(UIViewManager)) { Template = GameServiceTemplate.UIViewManager },
        new(8, "BackButtonController", OwnClassOnly, typeof(BackButtonController)) { Template = GameServiceTemplate.BackButtonController, Parent = typeof(UIViewManager) },
        new(9, "NotificationManager", SelfAndInterfaces, typeof(NotificationManager)) { Template = GameServiceTemplate.NotificationManager },
        new(10, "BlackoutOverlay", OwnClassOnly, typeof(BlackoutOverlay)) { Template = GameServiceTemplate.BlackoutOverlay },
        new(11, "RaceStats", SelfAndInterfaces, typeof(RaceStats)),

        // Its callbacks after every other's: it loads in its start-up step, and saves on the others' events.
        new(12, "SaveManager", SelfAndInterfaces, typeof(SaveManager)) { ExecutionOrder = 10 },
        new(13, "IPrefabInstanceFactory", Interface, typeof(InjectingPrefabInstanceFactory)) { Interface = typeof(IPrefabInstanceFactory) },
        new(14, "GameRandom", SelfAndInterfaces, typeof(GameRandom)),
        new(15, "GarageCarConstructor", SelfAndInterfaces, typeof(GarageCarConstructor)),
        new(16, "StoreService", SelfAndInterfaces, typeof(StoreService)),
        new(17, "TournamentManager", SelfAndInterfaces, typeof(TournamentManager)),
        new(18, "PlayerLevelTracker", SelfAndInterfaces, typeof(PlayerLevelTracker)),
        new(19, "PopupManager", SelfAndInterfaces, typeof(PopupManager)),
        new(20, "KyIapManager", SelfAndInterfaces, typeof(KyIapManager)),
        new(21, "KyAdsManager", SelfAndInterfaces, typeof(KyAdsManager)),
        new(22, "GameEventBroker", InterfacesOnly, typeof(GameEventBroker)),
        new(23, "SoundSubSystem", InterfacesOnly, typeof(SoundSubSystem)),
        new(24, "GameSoundService", SelfAndInterfaces, typeof(GameSoundService)),
        new(25, "RaceCameraTargetInfo", SelfAndInterfaces, typeof(RaceCameraTargetInfo)),
        new(26, "ReadinessService", SelfAndInterfaces, typeof(ReadinessService)),
        new(27, "AsyncInitializer", SelfAndInterfaces, typeof(AsyncInitializer)),
        new(28, "LocalizationLoader", SelfAndInterfaces, typeof(LocalizationLoader)),
        new(29, "LoadingStatusBroadcaster", SelfAndInterfaces, typeof(LoadingStatusBroadcaster)),
        new(30, "ItemCraftService", SelfAndInterfaces, typeof(ItemCraftService)),
        new(31, "ItemCraftCarUnitAcceptor", InterfacesOnly, typeof(ItemCraftCarUnitAcceptor)),
        new(32, "DataBaseExSaver", SelfAndInterfaces, typeof(DataBaseExSaver)),
        new(33, "CarUnitManager", SelfAndInterfaces, typeof(CarUnitManager)),
        new(34, "LootBoxService", SelfAndInterfaces, typeof(LootBoxService)),
        new(35, "GamePauseService", SelfAndInterfaces, typeof(GamePauseService)),
        new(36, "ContentBundleManager", SelfAndInterfaces, typeof(ContentBundleManager)),
        new(37, "ScenesService", SelfAndInterfaces, typeof(ScenesService)),
        new(38, "GameUIManager", SelfAndInterfaces, typeof(GameUIManager)),
        new(39, "CongratulationsManager", SelfAndInterfaces, typeof(CongratulationsManager)),
        new(40, "ContentDownloadingManager", SelfAndInterfaces, typeof(ContentDownloadingManager)),
        new(41, "EcsContentDownloadService", SelfAndInterfaces, typeof(EcsContentDownloadService)),
        new(42, "DatabaseCacheService", SelfAndInterfaces, typeof(DatabaseCacheService)),
        new(43, "CheckInetAccessService", SelfAndInterfaces, typeof(CheckInetAccessService)),
        new(44, "PanicService", SelfAndInterfaces, typeof(PanicService)),
        new(45, "DiContainerRegistry", SelfAndInterfaces, typeof(DiContainerRegistry)),
        new(46, "HandleBankPurchase", InterfacesOnly, typeof(HandleBankPurchase)),
        new(47, "HandleOfferPurchase", InterfacesOnly, typeof(HandleOfferPurchase)),
        new(48, "DiskCheckerService", SelfAndInterfaces, typeof(DiskCheckerService)),
        new(49, "RewardDicerService", SelfAndInterfaces, typeof(RewardDicerService)),
        new(50, "LootBoxManager", SelfAndInterfaces, typeof(LootBoxManager)),
        new(51, "AutoOpenLootBoxService", SelfAndInterfaces, typeof(AutoOpenLootBoxService)),
        new(52, "IdentifiableService", SelfAndInterfaces, typeof(IdentifiableService)),
        new(53, "TutorialService", SelfAndInterfaces, typeof(TutorialService)),
        new(54, "TutorialUIService", SelfAndInterfaces, typeof(TutorialUIService)),
        new(55, "MinimapService", SelfAndInterfaces, typeof(MinimapService)),
    ];

    /// <summary>What the rows need that is no service of its own: the save's folder, the designers' scripts, the simulation world.</summary>
    public static void BindSupport(DiBinder container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.BindSelf<SaveFolder>();
        container.BindSelf<DesignerScripts>();
        container.BindSelf<SimulationWorldService>();
    }

    /// <summary>
    /// Binds the rows of <paramref name="services"/> in the game's order and forms, each made by the container even
    /// where the game takes it from a template: some of the game's services without scenes of their own (tools, tests).
    /// </summary>
    /// <exception cref="ArgumentException">A name that is no row, or a pending row.</exception>
    public static void BindSome(DiBinder container, IReadOnlySet<string> services)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(services);
        var unknown = services.Where(name => !All.Any(r => r.Service == name && !r.IsPending)).ToList();
        if (unknown.Count > 0)
        {
            throw new ArgumentException($"[GameServiceRows] no bound row for {string.Join(", ", unknown)}", nameof(services));
        }

        foreach (var row in All)
        {
            if (services.Contains(row.Service))
            {
                row.Reach(container.Bind(row.Implementation!));
            }
        }
    }
}
