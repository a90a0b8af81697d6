using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Garage;

/// <summary>One part slot of the unit popup: the part's picture on its quality's background, framed by its status.</summary>
public sealed class UnitPartWidget : Component
{
    [SerializeField]
    private Image? _background = null;

    [SerializeField]
    private SceneObject? _fader = null;

    [SerializeField]
    private SceneObject? _defaultFrame = null;

    [SerializeField]
    private SceneObject? _emptyFrame = null;

    [SerializeField]
    private SceneObject? _upArrow = null;

    [SerializeField]
    private Button? _partButton = null;

    [SerializeField]
    private Image? _partIcon = null;

    /// <summary>What a slot shows of its part and whether it can be pressed.</summary>
    public enum PartStatus
    {
        /// <summary>Not installed and not installable now: faded, empty frame, not pressable.</summary>
        Unavailable = 0,

        /// <summary>Installable now: faded, empty frame, an up arrow, pressable.</summary>
        Installable = 1,

        /// <summary>Installed: the full frame, not pressable.</summary>
        Installed = 2,
    }

    /// <summary>Raised with the part when an installable slot is pressed.</summary>
    public event Action<CarUnitPartData>? OnClick;

    public CarUnitPartData? Part { get; private set; }

    public PartStatus Status { get; private set; }

    public void SetStatus(PartStatus status)
    {
        Status = status;
        _defaultFrame?.SetActive(status == PartStatus.Installed);
        _emptyFrame?.SetActive(status != PartStatus.Installed);
        _upArrow?.SetActive(status == PartStatus.Installable);
        _fader?.SetActive(status != PartStatus.Installed);
        if (_partButton != null)
        {
            _partButton.Interactable = status == PartStatus.Installable;
        }
    }

    public void SetPartData(CarUnitPartData part)
    {
        ArgumentNullException.ThrowIfNull(part);
        Part = part;
        if (_background != null)
        {
            _background.Sprite = part.Quality.Asset?.PartBackground ?? string.Empty;
        }

        if (_partIcon != null)
        {
            _partIcon.Sprite = part.Image;
        }
    }

    /// <summary>Drops every listener of <see cref="OnClick"/>.</summary>
    public void Unbind() => OnClick = null;

    protected override void Awake() => _partButton?.OnClick.AddListener(Clicked);

    private void Clicked()
    {
        if (Status == PartStatus.Installable && Part != null)
        {
            OnClick?.Invoke(Part);
        }
    }
}
