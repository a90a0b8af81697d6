using Veltrand.Core;
using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.GameEvents;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Loading;

/// <summary>
/// The boot screen: the start-up bar and status text as the boot loader reports them, the build's version, and on a
/// failed start-up step an error box without OK, since the game can never become ready after it.
/// </summary>
public sealed class InitScreen : BehaviourView
{
    /// <summary>The version line's format, with the application version as its one argument.</summary>
    public const string VersionKey = "##version_string";

    [SerializeField]
    private Image? _fill = null;

    [SerializeField]
    private Image? _back = null;

    [SerializeField]
    private TextElement? _versionText = null;

    [SerializeField]
    private TextElement? _statusText = null;

    private Subscriptions _subscriptions;

    /// <summary>The fraction the bar shows now.</summary>
    public float Shown => _fill?.FillAmount ?? 0f;

    [Inject]
    public void Inject(IGameEventListener listener)
    {
        _subscriptions += listener.Subscribe<LoadingProgressChangeGameEvent>(e => ProgressBarImages.Show(_fill, _back, e.Progress));
        _subscriptions += listener.Subscribe<LoadingStatusChangeGameEvent>(e =>
        {
            if (_statusText != null)
            {
                _statusText.Text = e.Status;
            }
        });
        _subscriptions += listener.Subscribe<InitializationErrorGameEvent>(e => ShowError(e.Message));
    }

    protected override void Awake()
    {
        ProgressBarImages.Show(_fill, _back, 0f);
        if (_versionText != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_versionText, VersionKey, BuildProfileVars.ApplicationVersion);
        }
    }

    protected override void OnDisable() => _subscriptions.Dispose();

    private void ShowError(string? message)
    {
        var strings = UiStrings.Instance ?? new UiStrings();
        var l10n = LocalizationManager.Instance;
        var text = l10n.GetLocalizedString(strings.InitializationErrorMessage, message ?? string.Empty);
        SceneObject.GetComponentInParent<UIViewManager>()?.ShowSystemErrorBox(text, l10n.GetLocalizedString(strings.InitializationErrorTitle), showOk: false).Forget();
    }
}
