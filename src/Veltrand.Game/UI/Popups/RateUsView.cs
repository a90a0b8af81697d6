using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>
/// The rating prompt: rate opens the game's store page and is remembered, close is remembered as a refusal, later
/// stores nothing (so a later run may ask again). Every answer and the showing are reported.
/// </summary>
public sealed class RateUsView : BehaviourView
{
    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private TextElement? _titleText = null;

    [SerializeField]
    private TextElement? _bodyText = null;

    [SerializeField]
    private TextElement? _rateText = null;

    [SerializeField]
    private TextElement? _laterText = null;

    [SerializeField]
    private Button? _rateButton = null;

    [SerializeField]
    private Button? _laterButton = null;

    [SerializeField]
    private Button? _closeButton = null;

    private IGameEventSender? _events;
    private MetaPlayer? _player;

    [Inject]
    public void Inject(IGameEventSender events, MetaPlayer player)
    {
        _events = events;
        _player = player;
    }

    public void Rate()
    {
        if (LegalLinks.Instance?.StorePageLink is { Length: > 0 } page)
        {
            SceneObject.Manager.UrlOpener.Open(page);
        }

        if (_player != null)
        {
            _player.RateUsClicked = true;
        }

        Report("yes");
        _thisView?.Close();
    }

    /// <summary>Reports the answer and closes; nothing is stored, so a later run may ask again.</summary>
    public void Later()
    {
        Report("no");
        _thisView?.Close();
    }

    public void Dismiss()
    {
        if (_player != null)
        {
            _player.RateUsDismissed = true;
        }

        Report("close");
    }

    protected override void Awake()
    {
        _rateButton?.OnClick.AddListener(Rate);
        _laterButton?.OnClick.AddListener(Later);
        _closeButton?.OnClick.AddListener(Dismiss);
    }

    protected override void Start()
    {
        var strings = UiStrings.Instance;
        Set(_titleText, strings?.RateUs);
        Set(_bodyText, strings?.Encourage);
        Set(_rateText, strings?.Rate);
        Set(_laterText, strings?.Later);
        Report("impression");
    }

    private static void Set(TextElement? element, string? key)
    {
        if (element != null && key != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(element, key);
        }
    }

    private void Report(string action) => _events?.SendEvent<RateUsGameEvent>(e => e.Action = action);
}
