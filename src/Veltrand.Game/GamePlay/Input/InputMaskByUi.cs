using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Input;

/// <summary>
/// Mutes a map of the scenes' input actions while the pointer is over the interface, so a tap on a button does
/// not also drive; without an interface event system it does nothing.
/// </summary>
public sealed class InputMaskByUi : Component
{
    [SerializeField]
    private string _asset = string.Empty;

    [SerializeField]
    private string _gamePlayActionMap = string.Empty;

    private InputActionMap? _actionMapAsset;

    /// <summary>The map it switches; null when the asset has none of that name.</summary>
    public InputActionMap? ActionMapAsset => _actionMapAsset;

    public IReadOnlyList<string> ActionMapList =>
        SceneInputActions.Asset(SceneObject.Manager, _asset, out _) is { } asset ? [.. asset.Maps.Select(m => m.Name)] : [];

    protected override void Awake()
    {
        var asset = SceneInputActions.Asset(SceneObject.Manager, _asset, out _);
        if (string.IsNullOrWhiteSpace(_gamePlayActionMap) && asset is { Maps.Count: > 0 })
        {
            _gamePlayActionMap = asset.Maps[0].Name;
        }

        _actionMapAsset = asset?.FindActionMap(_gamePlayActionMap);
    }

    protected override void Update()
    {
        if (_actionMapAsset == null || UiEventSystems.Current(SceneObject.Manager) is not { } events)
        {
            return;
        }

        if (events.IsPointerOverUi())
        {
            _actionMapAsset.Disable();
        }
        else
        {
            _actionMapAsset.Enable();
        }
    }
}
