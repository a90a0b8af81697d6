using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.UI.Settings;

/// <summary>An on/off switch drawn by two pictures; a press flips it and reports through <see cref="ToggleAction"/>.</summary>
public sealed class ToggleControl : Component
{
    [SerializeField]
    private SceneObject? _onImage = null;

    [SerializeField]
    private SceneObject? _offImage = null;

    [SerializeField]
    private bool _isEnabled = true;

    [SerializeField]
    private Button? _button = null;

    /// <summary>Run after a press has flipped the switch.</summary>
    public Action? ToggleAction { get; set; }

    public bool IsEnabled => _isEnabled;

    /// <summary>Shows <paramref name="state"/> without reporting it.</summary>
    public void Set(bool state)
    {
        _isEnabled = state;
        Show();
    }

    public void Toggle()
    {
        Set(!_isEnabled);
        ToggleAction?.Invoke();
    }

    protected override void Awake()
    {
        _button?.OnClick.AddListener(Toggle);
        Show();
    }

    private void Show()
    {
        _onImage?.SetActive(_isEnabled);
        _offImage?.SetActive(!_isEnabled);
    }
}
