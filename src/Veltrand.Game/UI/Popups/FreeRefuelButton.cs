using Veltrand.Core;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.Popups;

/// <summary>
/// The daily free refuel: yellow and labelled while today's claim is open, else grey with the time until the next
/// 08:00. A click refreshes first, then reports whether it was active.
/// </summary>
public sealed class FreeRefuelButton : Component
{
    /// <summary>Local hour at which the daily free refuel opens again.</summary>
    public const int ResetHour = 8;

    private static readonly Color ActiveColor = new(0xEA / 255f, 0xBE / 255f, 0x00 / 255f);

    [SerializeField]
    private Image? _buttonImage = null;

    [SerializeField]
    private TextElement? _buttonText = null;

    [SerializeField]
    private UIBase.Timer? _timer = null;

    [SerializeField]
    private Button? _button = null;

    [SerializeField]
    private string yellowButton = string.Empty;

    [SerializeField]
    private string greyButton = string.Empty;

    private MetaPlayer? _player;
    private MetaTimeService? _time;
    private bool _isActive;

    /// <summary>Raised by a click, with whether the free refuel was open.</summary>
    public event Action<bool>? OnClick;

    public bool IsActive => _isActive;

    [Inject]
    public void Inject(MetaPlayer player, MetaTimeService time)
    {
        _player = player;
        _time = time;
    }

    /// <summary>The next reset after <paramref name="localNow"/>: 08:00 today up to 07:59, else 08:00 tomorrow.</summary>
    public static DateTime NextReset(DateTime localNow) =>
        localNow.Hour < ResetHour ? localNow.Date.AddHours(ResetHour) : localNow.Date.AddDays(1).AddHours(ResetHour);

    public void Refresh()
    {
        if (_player == null || _time == null)
        {
            return;
        }

        _isActive = _player.CanClaimFuelReward();
        if (_buttonImage != null)
        {
            _buttonImage.Sprite = _isActive ? yellowButton : greyButton;
            _buttonImage.Color = _isActive ? ActiveColor : Color.White;
        }

        if (_buttonText != null)
        {
            _buttonText.SceneObject.SetActive(_isActive);
            if (_isActive && UiStrings.Instance?.FreeRefuel is { } key)
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_buttonText, key);
            }
        }

        if (_timer != null)
        {
            _timer.SceneObject.SetActive(!_isActive);
            if (!_isActive)
            {
                var now = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(_time.Time.UnixMilliseconds), _player.LocalZone).DateTime;
                _timer.SetTimeSpan(NextReset(now) - now, true);
            }
        }
    }

    public void Click()
    {
        Refresh();
        OnClick?.Invoke(_isActive);
    }

    protected override void Awake()
    {
        _button?.OnClick.AddListener(Click);
        _timer?.OnExpired.AddListener(Refresh);
    }

    protected override void Start() => Refresh();

    // The timer's listener dies with this object, so nothing is left bound to it.
    protected override void OnDestroy() => OnClick = null;
}
