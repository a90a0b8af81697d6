using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Store;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay.Analytics.Services;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;
using Veltrand.Tests.Shared;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Settings;

/// <summary>
/// The interface harness with what the settings views ask for (the popup queue and a store client over an empty
/// ledger in a folder of its own), the automatic quality choice on a preference store of its own, and the settings
/// reports recorded.
/// </summary>
internal sealed class SettingsRig : IDisposable
{
    private readonly TempFolder _folder = new();
    private Subscriptions _subscriptions;

    public SettingsRig(params (string Name, string Json)[] templates)
    {
        Ui = new UiHarness(
            (b, _) =>
        {
            b.BindSelf<ReadinessService>();
            b.BindSelf<CongratulationsManager>();
            b.BindSelf<PopupManager>();
            b.BindInstance(new DesktopStore(Path.Combine(_folder.Path, "ledger.json"), new ScriptedPurchaseConfirmation())).As<IStore>();
            b.BindSelf<PurchaseHistory>();
            b.BindInstance(new SaveFolder(_folder.Path, runInline: true));
            b.BindSelf<SaveManager>();
            b.BindSelf<KyIapManager>();
            // The lobby's tournaments button opens the list, which asks for the tournaments.
            Tournaments.TournamentRig.TournamentServices(b);
        },
            templates);
        QualityAutoAdjuster.UsePreferences(Preferences);
        _subscriptions += Ui.Broker.Subscribe<GameSettingsChangedEvent>(e => Reports.Add($"{e.SettingName}={e.SettingValue}"));
    }

    public UiHarness Ui { get; }

    public DevicePreferences Preferences { get; } = new(null);

    /// <summary>Every settings report so far, as "name=value".</summary>
    public List<string> Reports { get; } = [];

    public UIViewManager Manager => Ui.Manager;

    public ViewConfigStore Store => Ui.Store;

    public T Open<T>(UIViewConfig config)
        where T : BehaviourView
    {
        Manager.Show(config);
        Ui.Frames(3);
        return Manager.GetView<T>(config) ?? throw new InvalidOperationException("the view did not open: " + config.Name);
    }

    /// <summary>
    /// Frames until <paramref name="done"/> holds. For work that waits on a file read off the main thread (a
    /// language's table): the count of frames it takes varies, what the test then checks does not.
    /// </summary>
    public void RunUntil(Func<bool> done, string what)
    {
        Assert.True(Patience.RunUntil(done, Ui.Frame, 20000), what);
    }

    public static SceneObject Find(BehaviourView view, string path) =>
        view.SceneObject.Find(path) ?? throw new InvalidOperationException("no object " + path);

    public void Click(BehaviourView view, string path) => Ui.Click(Find(view, path));

    /// <summary>Types <paramref name="text"/> in one frame.</summary>
    public void Type(string text)
    {
        Ui.Input.Next.Type(text);
        Ui.Frame();
    }

    public void Tap(Key key) => Ui.Tap(key);

    /// <summary>
    /// The interactable controls under <paramref name="root"/> that Navigate cannot reach from the first one it
    /// selects, stepping up, down, left and right as the keys and the pad do.
    /// </summary>
    public static List<string> Unreachable(SceneObject root)
    {
        var all = new List<Selectable>();
        root.GetComponentsInChildren(all);
        all.RemoveAll(s => !s.IsInteractable() || !s.SceneObject.ActiveInHierarchy);
        static Vector2 Centre(Selectable s) => s.GetComponent<RectTransform>()!.ScreenBounds().Center;
        var first = all.OrderBy(s => (-Centre(s).Y * 10000f) + Centre(s).X).First();
        var reached = new HashSet<Selectable> { first };
        var queue = new Queue<Selectable>([first]);
        Vector2[] directions = [Vector2.UnitY, -Vector2.UnitY, -Vector2.UnitX, Vector2.UnitX];
        while (queue.TryDequeue(out var from))
        {
            foreach (var direction in directions)
            {
                if (from.FindSelectable(direction, root) is { } next && reached.Add(next))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return [.. all.Where(s => !reached.Contains(s)).Select(s => s.SceneObject.Path)];
    }

    public void Dispose()
    {
        _subscriptions.Dispose();
        Ui.Dispose();
        QualityAutoAdjuster.UsePreferences(null);
        _folder.Dispose();
    }
}
