using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>
/// The "ui-popups" showcase scene: until the game's composition root exists it builds the few services the
/// interface needs, opens the interface root and a menu whose buttons open the popups. The menu's buttons are found
/// by name: "Warning", "Error".
/// </summary>
public sealed class UiPopupsShowcase : Component
{
    [SerializeField]
    private SceneTemplate? _interfaceRoot = null;

    [SerializeField]
    private SceneTemplate? _menu = null;

    /// <summary>A menu button pressed once the scene is up (the window test's variant opens the warning box this way).</summary>
    [SerializeField]
    private string _pressAtStart = string.Empty;

    private DiContainer? _container;

    /// <summary>The interface's view manager once the scene is up.</summary>
    public UIViewManager? Manager { get; private set; }

    protected override void Start() => StartAsync().Forget();

    protected override void OnDestroy() => _container?.Dispose();

    private async Task StartAsync()
    {
        await DataBase.PreloadSingletons(default);
        if (IsDestroyed || _interfaceRoot == null || _menu == null)
        {
            return;
        }

        var broker = new GameEventBroker();
        var scenes = SceneObject.Manager;
        _container = DiContainer.Build([], b =>
        {
            b.BindInstance(broker).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>();
            b.BindInstance(scenes);
            b.BindSelf<GamePauseService>();
            b.BindSelf<IdentifiableService>();
            b.BindSelf<InjectingPrefabInstanceFactory>().As<IPrefabInstanceFactory>();
        });
        var factory = _container.Resolve<IPrefabInstanceFactory>();
        var root = factory.Instantiate<UIViewManager>(_interfaceRoot, SceneObject);
        Manager = root;
        var menu = factory.Instantiate<Engine.UI.RectTransform>(_menu, root.SceneObject);
        Wire(menu.SceneObject, "Warning", () => root.ShowWarningBox("Your progress is saved. Do you want to leave the race?").Forget());
        Wire(menu.SceneObject, "Error", () => root.ShowSystemErrorBox("Internal Error. Try restart the game.", "Initialization Error", true).Forget());
        Log.Info("[ui] Popups showcase ready");
        if (_pressAtStart.Length > 0 && menu.SceneObject.Find(_pressAtStart) is { } button)
        {
            await MainThread.NextFrame();
            SceneObject.Manager.Ui.Events?.Press(button);
        }
    }

    private static void Wire(SceneObject menu, string name, Action action)
    {
        if (menu.Find(name)?.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(action);
        }
        else
        {
            Log.Warning($"[ui] The showcase menu has no button '{name}'");
        }
    }
}
