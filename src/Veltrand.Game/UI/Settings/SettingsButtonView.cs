/*
 * Opens the configured settings popup through the injected view manager when the button is
 * pressed; Awake makes the connection, and a press does nothing while the config store, its popup
 * asset or the view manager is absent.
 */
using Veltrand.Core;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Settings;

/// <summary>The settings button that screens carry along: it opens the settings popup.</summary>
public sealed class SettingsButtonView : BehaviourView
{
    [SerializeField]
    private Button? _button = null;

    private UIViewManager? _viewManager;

    [Inject]
    public void Inject(UIViewManager viewManager) => _viewManager = viewManager;

    public void OpenSettings()
    {
        if (ViewConfigStore.Instance?.SettingsPopup.Asset is { } config)
        {
            _viewManager?.Show(config);
        }
    }

    protected override void Awake() => _button?.OnClick.AddListener(OpenSettings);
}
