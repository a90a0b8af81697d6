using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Store;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;
using Veltrand.Presentation.Audio;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Settings;

/// <summary>
/// The "settings" developer scenes: the settings popup alone over the interface root, in the language the scene
/// names (none: the one stored). Until the game's composition root can be borrowed it builds the few services the
/// popup needs, the view manager among them as the game's container holds it. Nothing is saved.
/// </summary>
public sealed class SettingsShowcase : Component
{
    [SerializeField]
    private SceneTemplate? _interfaceRoot = null;

    [SerializeField]
    private SceneTemplate? _backButton = null;

    [SerializeField]
    private string _language = string.Empty;

    private DiContainer? _container;

    /// <summary>The interface's view manager once the scene is up.</summary>
    public UIViewManager? Manager { get; private set; }

    protected override void Start() => StartAsync().Forget();

    protected override void OnDestroy() => _container?.Dispose();

    private async Task StartAsync()
    {
        await ShowcaseServices.PrepareAsync(_language);
        if (IsDestroyed || _interfaceRoot == null || _backButton == null || ViewConfigStore.Instance?.SettingsPopup.Asset is not { } settings)
        {
            return;
        }

        var broker = new GameEventBroker();
        var scenes = SceneObject.Manager;
        _container = ShowcaseServices.Build(broker, scenes);
        // A new profile's picture, as the level tracker gives it.
        var player = _container.Resolve<MetaPlayer>();
        if (GameSettings.Instance?.DefaultAvatar.Asset is { } avatar)
        {
            player.Inventory.AddProps(avatar, 1);
            player.Avatar = avatar;
        }

        // The views ask for the view manager, the popup queue and the store client, as in the game's container.
        var temp = Path.Combine(Path.GetTempPath(), "veltrand-settings-scene-" + Environment.ProcessId);
        var (root, _) = ShowcaseServices.OpenInterface(_container, _interfaceRoot, _backButton, SceneObject, b =>
        {
            b.BindSelf<PopupManager>();
            b.BindInstance(new DesktopStore(Path.Combine(temp, DesktopStore.LedgerFileName), new ScriptedPurchaseConfirmation())).As<IStore>();
            b.BindSelf<PurchaseHistory>();
            b.BindInstance(new SaveFolder(temp));
            b.BindSelf<SaveManager>();
            b.BindSelf<KyIapManager>();
        });
        Manager = root;
        root.Show(settings);
        Log.Info("[ui] Settings scene ready");
    }
}
