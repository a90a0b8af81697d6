/*
 * Compares the fuel the player holds with a race's cost and shows the result on the label, icon
 * and background. The cost comes in through SetAmount, the player and the listener through Inject.
 * Refresh reads them and runs again on SetAmount and on fuel events, which are subscribed to from
 * OnEnable to OnDisable.
 */
using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.UIBase;

/// <summary>The fuel cost of a race on a button: in the unavailable colour and picture while the player holds less fuel, following every fuel change.</summary>
public sealed class SplitButtonWidget : Component
{
    [SerializeField]
    private Image? _background = null;

    [SerializeField]
    private Image? _fuelIcon = null;

    [SerializeField]
    private TextElement? _fuelAmount = null;

    [SerializeField]
    private string _availableBack = string.Empty;

    [SerializeField]
    private string _unavailableBack = string.Empty;

    [SerializeField]
    private Color _availableColor = Color.White;

    [SerializeField]
    private Color _unavailableColor = new(1f, 0.3f, 0.3f);

    private int _amount;
    private MetaPlayer? _player;
    private IGameEventListener? _listener;
    private Subscriptions _subscriptions;

    public bool IsAvailable { get; private set; }

    [Inject]
    public void Inject(MetaPlayer player, IGameEventListener listener)
    {
        _player = player;
        _listener = listener;
    }

    public void SetAmount(int amount)
    {
        _amount = amount;
        if (_fuelAmount != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_fuelAmount, "{0}cd", amount.ToString(CultureInfo.InvariantCulture));
        }

        Refresh();
    }

    public void Refresh()
    {
        var fuel = PropSettings.Instance?.Fuel.Asset;
        // Without a fuel asset or a player the holding counts as 0, so only a cost of 0 or less is
        // available.
        var held = fuel != null && _player != null ? _player.GetMoney(fuel) : 0;
        // Holding exactly the cost is enough: 5 held against 5 is available, 4 is not.
        IsAvailable = held >= _amount;
        var color = IsAvailable ? _availableColor : _unavailableColor;
        if (_fuelAmount != null)
        {
            _fuelAmount.Color = color;
        }

        if (_fuelIcon != null)
        {
            _fuelIcon.Color = color;
        }

        if (_background != null)
        {
            _background.Sprite = IsAvailable ? _availableBack : _unavailableBack;
        }
    }

    protected override void OnEnable()
    {
        // Inject must have run by now for the widget to follow fuel changes; without a listener
        // nothing is subscribed.
        if (_listener != null)
        {
            _subscriptions += _listener.Subscribe<PlayerPropMovedGameEvent>(OnPropMoved);
        }
    }

    protected override void OnDisable()
    {
        _subscriptions.Dispose();
        // Emptied so that the next enable adds to a fresh set, not the disposed one.
        _subscriptions = default;
    }

    private void OnPropMoved(PlayerPropMovedGameEvent e)
    {
        // Matched by reference to the settings' fuel asset, so moves of other props cause no
        // repaint.
        if (ReferenceEquals(e.Change.Prop, PropSettings.Instance?.Fuel.Asset))
        {
            Refresh();
        }
    }
}
