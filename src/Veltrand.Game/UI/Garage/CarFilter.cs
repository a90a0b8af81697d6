/*
 * Shows one car category as a clickable picture and reports clicks on it. The owner assigns
 * Category, which sets the sprite, and calls SetActive, which stores the flag and tints both
 * graphics. A click only raises ClickAction and changes no state here, so the listener has to call
 * SetActive on the buttons involved.
 */
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Garage;

/// <summary>One category button of the garage: the category's picture, tinted while its category is shown.</summary>
public sealed class CarFilter : Component
{
    [SerializeField]
    private Image? _icon = null;

    [SerializeField]
    private Color _activeIcon = Color.White;

    [SerializeField]
    private Color _inactiveIcon = new(0.6f, 0.6f, 0.6f);

    [SerializeField]
    private Graphic? _back = null;

    [SerializeField]
    private Color _activeBack = Color.White;

    [SerializeField]
    private Color _inactiveBack = new(0.3f, 0.3f, 0.3f);

    [SerializeField]
    private Button? _button = null;

    private bool _isActive;
    private CarCategoryData? _category;

    /// <summary>Raised with the button's category on a click while another category is shown.</summary>
    public event Action<CarCategoryData>? ClickAction;

    public bool IsActive => _isActive;

    public Button? Button => _button;

    public CarCategoryData? Category
    {
        get => _category;
        set
        {
            // Compares by reference, so assigning the same object again does not reload its
            // picture. Null clears the sprite and makes Click do nothing.
            if (ReferenceEquals(_category, value))
            {
                return;
            }

            _category = value;
            if (_icon != null)
            {
                _icon.Sprite = value?.Image ?? string.Empty;
            }
        }
    }

    public void SetActive(bool state)
    {
        // The flag is stored even when neither graphic is assigned, because Click depends on it.
        _isActive = state;
        if (_icon != null)
        {
            _icon.Color = state ? _activeIcon : _inactiveIcon;
        }

        if (_back != null)
        {
            _back.Color = state ? _activeBack : _inactiveBack;
        }
    }

    protected override void Awake() => _button?.OnClick.AddListener(Click);

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(Click);

    private void Click()
    {
        // The active button stays silent, so clicking the category already shown raises nothing.
        if (!_isActive && _category != null)
        {
            ClickAction?.Invoke(_category);
        }
    }
}
