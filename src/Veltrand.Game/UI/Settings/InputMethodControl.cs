using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;

namespace Veltrand.UI.Settings;

/// <summary>One steering method's button: painted in the selected colour while it is the method in force.</summary>
public sealed class InputMethodControl : Component
{
    [SerializeField]
    private Graphic? _background = null;

    [SerializeField]
    private Graphic? _icon = null;

    [SerializeField]
    private Color _defaultColor = Color.White;

    [SerializeField]
    private Color _selectedColor = Color.White;

    [SerializeField]
    private InputMethodCode _code = InputMethodCode.Touch;

    [SerializeField]
    private Button? _button = null;

    private bool _isActive;

    /// <summary>Run with the control's code on a press while it is not the marked one.</summary>
    public Action<InputMethodCode>? ClickAction { get; set; }

    public InputMethodCode Code => _code;

    public bool IsActive => _isActive;

    public void SetActive(bool state)
    {
        _isActive = state;
        var color = state ? _selectedColor : _defaultColor;
        if (_background != null)
        {
            _background.Color = color;
        }

        if (_icon != null)
        {
            _icon.Color = color;
        }
    }

    public void OnClick()
    {
        if (!_isActive)
        {
            ClickAction?.Invoke(_code);
        }
    }

    protected override void Awake() => _button?.OnClick.AddListener(OnClick);
}
