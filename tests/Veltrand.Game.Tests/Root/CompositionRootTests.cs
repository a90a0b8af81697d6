/*
 * Boots the whole game in a headless rig and checks what start-up leaves behind: the order of the
 * log lines, the analytics records, the container's bindings and the scene objects. Each test
 * calls `Start`, and those that need a later stage run frames until a state, scene or service is
 * ready. The order checks compare positions in the rig's message log, found by `IndexOf`, so
 * rewording a log line breaks them even when the boot order is right.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Analytics;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Presentation.Audio;
using Veltrand.Tests.Shared;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.Root;

/// <summary>The game built by its composition root on the shipped content, headless, from the boot to the lobby.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class CompositionRootTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test boots its own game
    /// and `Dispose` ends it.
    /// </summary>
    private readonly GameRootRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheBootWalksThroughStartUpToTheLobbyInTheOrderOfItsSteps()
    {
        _rig.Start();

        Assert.True(_rig.RunUntil(() => _rig.States.ActiveState is MetaState), string.Join("\n", _rig.Messages.TakeLast(20)));
        // Entering the state is not enough: the lobby scene may appear only some frames later, so
        // it is awaited separately.
        Assert.True(_rig.RunUntil(() => _rig.Host.Scenes.GetScene("Lobby") != null));
        var log = _rig.Messages;
        // Finds the first line that starts with the text. A missing line fails the test there, so
        // it can't pass as an early position of -1.
        int At(string line) => IndexOf(log, line);

        // The outside clients start first, before any service is made (the disk check logs from its constructor).
        Assert.True(At("[FireBaseManager] Init") < At("Adjust START"));
        Assert.True(At("Adjust START") < At("AppsFlyer Start"));
        Assert.True(At("[AppsFlyerAnalyticController] waiting for consent") < At("[diskcheck]"));
        // The AppMetrica records are left out here because the funnel check below reads them
        // separately.
        Assert.Equal(["firebase start", "firebase collection", "adjust start", "appsflyer init", "appsflyer consent", "appsflyer start"], _rig.Analytics.Records.Where(r => r.Service != AppMetricaClient.ServiceName).Select(r => $"{r.Service} {r.Kind}"));

        // The consent step, not required on a desktop, starts the second attribution service for an unregulated user.
        Assert.True(At("GameState Enter 'GdprState'") < At("GameState Enter 'MetaState'"));

        // The first minutes' funnel: the launch and the preloading screen before the boot loader, its loading screen,
        // then the notification permission asked and answered.
        var funnel = _rig.Analytics.Records.Where(r => r.Service == AppMetricaClient.ServiceName && r.Name == "funnel").Select(r => FunnelSubStep(r.Map!)).ToList();
        Assert.Equal(["01_01_app_launch", "01_02_preloading_screen", "01_03_loading_screen", "01_04_native_permissions", "01_05_after_permissions"], funnel);

        // Start-up groups in ascending order, then the bar, readiness and the states.
        var groups = log.Where(l => l.StartsWith("[asyncinit] Initializing", StringComparison.Ordinal)).Select(l => l[(l.LastIndexOf('[') + 1)..l.LastIndexOf(']')]).ToList();
        // Sorting by the parsed number matters: as ordinal text, "-1" would come before "-3".
        // `OrderBy` is stable, so equal groups keep their places and the lists differ only if a
        // group started out of turn.
        Assert.Equal(groups.OrderBy(int.Parse), groups);
        Assert.Equal(["-3", "-2", "-1", "0", "1"], groups.Distinct());
        Assert.True(At("[asyncinit] Initialized 'SaveManager' service, [0]") < At("[boot] Loading... 100%"));
        Assert.True(At("[boot] Loading... 100%") < At("[boot] services are ready"));
        Assert.True(At("[boot] services are ready") < At("GameState Enter 'MetaState'"));
        Assert.True(At("GameState Enter 'InitState'") < At("[asyncinit] Initializing"));
        Assert.Contains("[cloud] services initialised for the environment 'production'", log);
        Assert.Null(_rig.Root!.Failure);
    }

    [Fact]
    public void TheReporterHandsTheStoreItsDeviceIdAndReportsTheAbTestGroupDrawnAtTheFirstScene()
    {
        var root = _rig.Start();

        Assert.True(_rig.RunUntil(() => root.Container.Resolve<KyIapManager>().IsPurchasingInitialized));
        Assert.NotNull(root.Container.Resolve<MetaPlayer>().AppMetricaKey);
        Assert.Contains(_rig.Analytics.Records, r => r.Service == AppMetricaClient.ServiceName && r.Name == "ab.test" && r.Map!.ContainsKey("onboarding"));
        Assert.Contains(_rig.Analytics.Records, r => r.Service == AppMetricaClient.ServiceName && r.Name == "shop.initialized");
    }

    [Fact]
    public void TheSaveParticipantsStandInTheOrderOfTheRecordsOfTheSaveFile()
    {
        var root = _rig.Start();

        // The sequence is compared in order, so moving a participant's binding can fail this test
        // even when no key is added or removed.
        var keys = root.Container.ResolveAll<IPersistent>().Select(p => p.DataKey);

        Assert.Equal(["player", "client/settings", "offers", "races", "tournaments", "custom-items", "congratulations", "race-rewards", "purchases"], keys);
    }

    [Fact]
    public void ServicesBoundByTheirInterfacesOrTheirClassAloneAreReachedOnlySo()
    {
        var container = _rig.Start().Container;

        // These types are reachable through each of their interfaces but not by their own class,
        // so a constructor that asks for the class can't be served.
        foreach (var type in new[] { typeof(GameEventBroker), typeof(SoundSubSystem), typeof(ItemCraftCarUnitAcceptor) })
        {
            Assert.False(container.CanResolve(type), type.Name);
            Assert.All(type.GetInterfaces(), i => Assert.True(container.CanResolve(i), $"{type.Name} as {i.Name}"));
        }

        Assert.True(container.CanResolve(typeof(IGameEventSender)));
        foreach (var type in new[] { typeof(BackButtonController), typeof(BlackoutOverlay) })
        {
            var instance = container.Resolve(type);
            // The reverse case: the class resolves, but its instance must be absent from what is
            // registered for its interfaces. The whole collection is requested because other
            // services may stand under the same interface; its type is built at run time since the
            // interface is known only by reflection.
            Assert.All(type.GetInterfaces(), i => Assert.DoesNotContain(instance, (IEnumerable<object>)container.Resolve(typeof(IEnumerable<>).MakeGenericType(i))));
        }

        Assert.False(container.CanResolve(typeof(InjectingPrefabInstanceFactory)));
        Assert.IsType<InjectingPrefabInstanceFactory>(container.Resolve<IPrefabInstanceFactory>());
    }

    [Fact]
    public void TheTemplateServicesOutliveTheBootScene()
    {
        var root = _rig.Start();
        // Both are resolved before the lobby loads, so the checks below examine the very objects
        // made during the boot.
        var manager = root.Container.Resolve<UIViewManager>();
        var back = root.Container.Resolve<BackButtonController>();

        Assert.True(_rig.RunUntil(() => _rig.Host.Scenes.GetScene("Lobby") != null));

        Assert.Same(_rig.Host.Scenes.KeptScene, manager.SceneObject.Scene);
        // As a child of the manager's object, the back button controller lives in the kept scene
        // with it.
        Assert.Same(manager.SceneObject, back.SceneObject.Parent);
        Assert.False(manager.IsDestroyed);
        Assert.IsType<NotificationManager>(root.Container.Resolve<INotificationManager>());
    }

    [Fact]
    public void AFrameOfTheGameInTheLobbyAllocatesNothingOnceWarm()
    {
        _rig.Start();
        Assert.True(_rig.RunUntil(() => _rig.Host.Scenes.GetScene("Lobby") != null));
        // Lets first-use work such as filling pools and caches finish, so that only the steady
        // cost of a frame is measured.
        _rig.Frames(300);

        Assert.Equal(0, Allocations.SteadyState(() => _rig.Host.RunFrame(1.0 / 60)));
    }

    private static int IndexOf(IReadOnlyList<string> log, string start)
    {
        for (var i = 0; i < log.Count; i++)
        {
            if (log[i].StartsWith(start, StringComparison.Ordinal))
            {
                return i;
            }
        }

        Assert.Fail($"no log line starts with '{start}'");
        return -1;
    }

    /// <summary>
    /// Unwraps `game`, then `01_first_launch`, and returns the only key left, such as
    /// `01_01_app_launch`. `Single` throws if a record carries no step or more than one.
    /// </summary>
    private static string FunnelSubStep(IReadOnlyDictionary<string, object> map) =>
        ((IReadOnlyDictionary<string, object>)((IReadOnlyDictionary<string, object>)map["game"])["01_first_launch"]).Keys.Single();
}
