using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>
/// What the player has just received: an info text, one tile per prop and per car of the rewards, and for a unit
/// level-up or quality-up the unit. The get button runs the <see cref="OnClosed"/> listeners once and closes it.
/// </summary>
public sealed class CongratulationsView : BehaviourView
{
    private readonly List<CongratulationWidget> _widgets = [];

    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private TextElement? _infoText = null;

    [SerializeField]
    private SceneObject? _rewardArea = null;

    [SerializeField]
    private SceneObject? _starArea = null;

    [SerializeField]
    private TextElement? _unitName = null;

    [SerializeField]
    private Image? _unitIcon = null;

    [SerializeField]
    private Image? _unitBackground = null;

    [SerializeField]
    private SceneTemplate? _rewardWidgetPrefab = null;

    [SerializeField]
    private Button? _getButton = null;

    private IPrefabInstanceFactory? _factory;

    /// <summary>Run once, when the get button closes the popup; then cleared.</summary>
    public event Action? OnClosed;

    /// <summary>The tiles shown, in order.</summary>
    public IReadOnlyList<CongratulationWidget> Widgets => _widgets;

    [Inject]
    public void Inject(IPrefabInstanceFactory factory) => _factory = factory;

    /// <summary>The info text with its arguments; the tiles of every reward in order, its props then its cars (none: no reward area).</summary>
    public void SetInfo(string text, IReadOnlyList<Reward>? rewards, string arg1 = "", string arg2 = "", string arg3 = "")
    {
        if (_infoText != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_infoText, text, arg1, arg2, arg3);
        }

        var any = rewards is { Count: > 0 };
        _rewardArea?.SetActive(any);
        if (!any)
        {
            return;
        }

        foreach (var widget in _widgets)
        {
            widget.SceneObject.Destroy();
        }

        _widgets.Clear();
        foreach (var reward in rewards!)
        {
            foreach (var line in reward.Props ?? [])
            {
                if (line.Prop.Asset is { } prop && NewTile() is { } tile)
                {
                    tile.SetPropData(prop, line.Count);
                }
            }

            foreach (var template in reward.CarTemplates ?? [])
            {
                if (template.Car.Asset is { } car && NewTile() is { } tile)
                {
                    tile.SetCar(car);
                }
            }
        }
    }

    /// <summary>A level-up shows the stars; a quality-up the unit's quality background, its slot's title and picture.</summary>
    public void SetUnit(CarUnitData unit, bool isQuality)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!isQuality)
        {
            _starArea?.SetActive(true);
            return;
        }

        if (_unitBackground != null)
        {
            _unitBackground.SceneObject.SetActive(true);
            _unitBackground.Sprite = unit.Quality.Asset?.UnitBackground ?? string.Empty;
        }

        var slot = unit.Slot.Asset;
        if (_unitName != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_unitName, slot?.Title ?? string.Empty);
        }

        if (_unitIcon != null)
        {
            _unitIcon.Sprite = slot?.Image ?? string.Empty;
        }
    }

    /// <summary>The get button: the listeners once, then the popup closes.</summary>
    public void Get()
    {
        var listeners = OnClosed;
        OnClosed = null;
        try
        {
            listeners?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception($"[ui] A congratulations listener failed: {e.Message}", e);
        }

        _thisView?.Close();
    }

    protected override void Awake() => _getButton?.OnClick.AddListener(Get);

    private CongratulationWidget? NewTile()
    {
        if (_rewardWidgetPrefab == null || _rewardArea == null)
        {
            return null;
        }

        var tile = _factory != null
            ? _factory.Instantiate<CongratulationWidget>(_rewardWidgetPrefab, _rewardArea)
            : SceneObject.Manager.Instantiate<CongratulationWidget>(_rewardWidgetPrefab, _rewardArea);
        _widgets.Add(tile);
        return tile;
    }
}
