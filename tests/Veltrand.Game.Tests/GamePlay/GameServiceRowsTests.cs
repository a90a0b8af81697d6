/*
 * Checks the list of service bindings in GameServiceRows.All against a table written out by hand,
 * so a row that is added, dropped, moved or given another form fails until the table follows. One
 * test compares number, name and form in order, the next checks what a row holds depending on
 * whether it is pending or bound, and the last tries to bind a name that is no row. The tests
 * share only the read-only table.
 */
using Veltrand.Core.Services;
using Veltrand.Engine.DependencyInjection;
using Veltrand.GamePlay;
using Veltrand.GamePlay.SaveSystem;
using static Veltrand.GamePlay.ServiceBindingForm;

namespace Veltrand.Game.Tests.GamePlay;

public sealed class GameServiceRowsTests
{
    // The game container's bindings in their order: the service and how it is reached.
    private static readonly (string Service, ServiceBindingForm Form)[] Table =
    [
        ("MetaPlayer", SelfAndInterfaces), ("ClientSettings", SelfAndInterfaces), ("OffersManager", SelfAndInterfaces),
        ("MetaTimeService", SelfAndInterfaces), ("RaceTimeService", SelfAndInterfaces), ("RacesManager", SelfAndInterfaces),
        ("UIViewManager", SelfAndInterfaces), ("BackButtonController", OwnClassOnly), ("NotificationManager", SelfAndInterfaces),
        ("BlackoutOverlay", OwnClassOnly), ("RaceStats", SelfAndInterfaces), ("SaveManager", SelfAndInterfaces),
        ("IPrefabInstanceFactory", Interface), ("GameRandom", SelfAndInterfaces), ("GarageCarConstructor", SelfAndInterfaces),
        ("StoreService", SelfAndInterfaces), ("TournamentManager", SelfAndInterfaces), ("PlayerLevelTracker", SelfAndInterfaces),
        ("PopupManager", SelfAndInterfaces), ("KyIapManager", SelfAndInterfaces), ("KyAdsManager", SelfAndInterfaces),
        ("GameEventBroker", InterfacesOnly), ("SoundSubSystem", InterfacesOnly), ("GameSoundService", SelfAndInterfaces),
        ("RaceCameraTargetInfo", SelfAndInterfaces), ("ReadinessService", SelfAndInterfaces), ("AsyncInitializer", SelfAndInterfaces),
        ("LocalizationLoader", SelfAndInterfaces), ("LoadingStatusBroadcaster", SelfAndInterfaces), ("ItemCraftService", SelfAndInterfaces),
        ("ItemCraftCarUnitAcceptor", InterfacesOnly), ("DataBaseExSaver", SelfAndInterfaces), ("CarUnitManager", SelfAndInterfaces),
        ("LootBoxService", SelfAndInterfaces), ("GamePauseService", SelfAndInterfaces), ("ContentBundleManager", SelfAndInterfaces),
        ("ScenesService", SelfAndInterfaces), ("GameUIManager", SelfAndInterfaces), ("CongratulationsManager", SelfAndInterfaces),
        ("ContentDownloadingManager", SelfAndInterfaces), ("EcsContentDownloadService", SelfAndInterfaces), ("DatabaseCacheService", SelfAndInterfaces),
        ("CheckInetAccessService", SelfAndInterfaces), ("PanicService", SelfAndInterfaces), ("DiContainerRegistry", SelfAndInterfaces),
        ("HandleBankPurchase", InterfacesOnly), ("HandleOfferPurchase", InterfacesOnly), ("DiskCheckerService", SelfAndInterfaces),
        ("RewardDicerService", SelfAndInterfaces), ("LootBoxManager", SelfAndInterfaces), ("AutoOpenLootBoxService", SelfAndInterfaces),
        ("IdentifiableService", SelfAndInterfaces), ("TutorialService", SelfAndInterfaces), ("TutorialUIService", SelfAndInterfaces),
        ("MinimapService", SelfAndInterfaces),
    ];

    [Fact]
    public void TheRowsAreTheTableInItsOrderWithItsForms()
    {
        var rows = GameServiceRows.All;

        // Numbers start at 1 and follow the position without gaps. The range also fixes the count,
        // since sequences of different length are not equal.
        Assert.Equal(Enumerable.Range(1, Table.Length), rows.Select(r => r.Number));
        Assert.Equal(Table, rows.Select(r => (r.Service, r.Form)));
    }

    [Fact]
    public void EveryRowIsItsOwnClassAStandInOrPendingOnTheIssueThatBringsIt()
    {
        // The factory's class behind its interface.
        var standIns = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["IPrefabInstanceFactory"] = "InjectingPrefabInstanceFactory",
        };
        foreach (var row in GameServiceRows.All)
        {
            // A pending row has only its issue checked; the loop then skips the class and
            // interface checks, which are for bound rows.
            if (row.IsPending)
            {
                // The anchors allow nothing around the code: a capital L and exactly two digits,
                // so L7 or L123 would fail.
                Assert.Matches("^L[0-9]{2}$", row.PendingIssue);
                continue;
            }

            Assert.Null(row.PendingIssue);
            // The class carries the service's own name unless the dictionary gives another:
            // "SaveManager" falls back to itself, "IPrefabInstanceFactory" becomes
            // "InjectingPrefabInstanceFactory".
            Assert.Equal(standIns.GetValueOrDefault(row.Service, row.Service), row.Implementation!.Name);
            // Holds in both directions: a row of the form Interface must name one, and a row of
            // another form must leave it null.
            Assert.Equal(row.Form == Interface, row.Interface != null);
        }

        // Index 12 is the thirteenth row, since the list counts from zero; moving rows in front of
        // it breaks this line too.
        Assert.Equal(typeof(IPrefabInstanceFactory), GameServiceRows.All[12].Interface);
        // Single fails on none as well as on two, so exactly one row may set an execution order.
        Assert.Equal(10, Assert.Single(GameServiceRows.All, r => r.ExecutionOrder != null).ExecutionOrder);
        Assert.Equal(typeof(SaveManager), GameServiceRows.All.Single(r => r.ExecutionOrder != null).Implementation);
    }

    // The last pending row is on: only a name that is no row is left to refuse.
    [Theory]
    [InlineData("MetaPlayr")]
    public void BindingSomeRowsRefusesANameThatIsNoRowOrAPendingOne(string name)
    {
        // "MetaPlayer" is a real row, so the refusal can only come from the second name, and one
        // bad name is enough to fail the whole build.
        var thrown = Assert.Throws<ArgumentException>(() => DiContainer.Build([], b => GameServiceRows.BindSome(b, new HashSet<string> { "MetaPlayer", name })));

        Assert.StartsWith($"[GameServiceRows] no bound row for {name}", thrown.Message);
    }
}
