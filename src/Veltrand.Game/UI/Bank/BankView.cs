using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Bank;

/// <summary>
/// The bank screen: four tabs (offers, hard-currency packs with the advert lots in front, soft-currency packs, loot
/// boxes) whose lots stand side by side in one row, dragged when it holds more than five. The row's maths is in
/// screen pixels: the lot step is the configured lot width and padding scaled by screen width over the canvas's
/// reference width. Back leads to the lobby.
/// </summary>
public sealed partial class BankView : BehaviourView, IBackButtonHandler
{
    [SerializeField]
    private BankTabWidget[] _tabs = [];

    [SerializeField]
    private SceneTemplate? _lotWidgetPrefab = null;

    [SerializeField]
    private SceneTemplate? _adsWidgetPrefab = null;

    [SerializeField]
    private SceneTemplate? _coinsWidgetPrefab = null;

    [SerializeField]
    private SceneTemplate? _lootBoxWidgetPrefab = null;

    [SerializeField]
    private SceneTemplate? _offerWidgetPrefab = null;

    /// <summary>Left limit of the row: the first lot stops here.</summary>
    [SerializeField]
    private RectTransform? _startingTransform = null;

    /// <summary>Right limit of the row: the last lot stops here.</summary>
    [SerializeField]
    private RectTransform? _finishingTransform = null;

    /// <summary>Where the first lot stands.</summary>
    [SerializeField]
    private RectTransform? _offerArea = null;

    /// <summary>Its width is the width of one lot.</summary>
    [SerializeField]
    private RectTransform? _offerWidgetRect = null;

    [SerializeField]
    private float _offerPaddingX = 0f;

    [SerializeField]
    private Button? _backButton = null;

    private readonly List<RectTransform> _transforms = [];
    private Subscriptions _subs;
    private IPrefabInstanceFactory _prefabFactory = null!;
    private UIViewManager _uiViewManager = null!;
    private OffersManager _offersManager = null!;
    private MetaPlayer _player = null!;
    private IGameEventListener _eventListener = null!;
    private bool _wired;

    /// <summary>The tab shown last.</summary>
    public BankTabWidget.TabType Tab { get; private set; } = BankTabWidget.TabType.Coins;

    /// <summary>The placed lots' rectangles, in placement order.</summary>
    public IReadOnlyList<RectTransform> Lots => _transforms;

    public bool IsDraggable => _isDraggable;

    /// <summary>The step between two lots, in screen pixels.</summary>
    public float OfferX => _offerX;

    [Inject]
    public void Inject(IPrefabInstanceFactory prefabFactory, UIViewManager uiViewManager, OffersManager offersManager, MetaPlayer player, IGameEventListener eventListener)
    {
        _prefabFactory = prefabFactory;
        _uiViewManager = uiViewManager;
        _offersManager = offersManager;
        _player = player;
        _eventListener = eventListener;
    }

    /// <summary>Lays out and opens <paramref name="tabType"/>; may run again on the open bank (another tab asked for).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value that is no tab.</exception>
    public void SetView(BankTabWidget.TabType tabType)
    {
        if (!Enum.IsDefined(tabType))
        {
            throw new ArgumentOutOfRangeException(nameof(tabType), tabType, "no bank tab");
        }

        WireTabs();
        var scale = ScreenScale();
        _offerX = ((_offerWidgetRect?.SizeDelta.X ?? 0f) + _offerPaddingX) * scale;
        _padding = _offerPaddingX * scale;
        var hasOffers = _offersManager.GetActiveOffers().Count > 0;
        foreach (var tab in _tabs)
        {
            var shown = tab.Type switch
            {
                BankTabWidget.TabType.Offers => hasOffers,
                BankTabWidget.TabType.Boxes => _player.Level > 1,
                _ => true,
            };
            tab.SceneObject.SetActive(shown);
        }

        OpenTab(tabType);
        Row.Forget();
        _subs.Dispose();
        _subs = default;
        _subs += _eventListener.Subscribe<LootBoxOpenedGameEvent>(OnLootBoxOpened);
    }

    public void OnOffersTabClicked() => OpenTab(BankTabWidget.TabType.Offers);

    public void OnCoinsTabClicked() => OpenTab(BankTabWidget.TabType.Coins);

    public void OnMoneyTabClicked() => OpenTab(BankTabWidget.TabType.Money);

    public void OnBoxesTabClicked() => OpenTab(BankTabWidget.TabType.Boxes);

    /// <summary>Shows the lobby; a screen, so the bank closes.</summary>
    public void OnBackButtonClicked()
    {
        if (ViewConfigStore.Instance?.LobbyScreen.Asset is { } lobby)
        {
            _uiViewManager.Show(lobby);
        }
    }

    protected override void Awake() => _backButton?.OnClick.AddListener(OnBackButtonClicked);

    protected override void OnDisable()
    {
        _subs.Dispose();
        _subs = default;
        KillSlide();
    }

    private void OnLootBoxOpened(LootBoxOpenedGameEvent e)
    {
        if (ViewConfigStore.Instance?.CongratulationsPopup.Asset is not { } popup)
        {
            return;
        }

        var text = UiStrings.Instance?.LootBoxOpened ?? "You've got those from the box";
        var rewards = e.DicedRewards?.GetRewards() ?? [];
        _uiViewManager.Show<CongratulationsView>(popup, v => v.SetInfo(text, rewards, string.Empty, string.Empty, string.Empty));
    }

    private void WireTabs()
    {
        if (_wired)
        {
            return;
        }

        _wired = true;
        foreach (var tab in _tabs)
        {
            var type = tab.Type;
            tab.Button?.OnClick.AddListener(() => OpenTab(type));
        }
    }

    private void OpenTab(BankTabWidget.TabType type)
    {
        Tab = type;
        foreach (var tab in _tabs)
        {
            tab.SetActive(tab.Type == type);
        }

        KillSlide();
        foreach (var placed in _transforms)
        {
            placed.SceneObject.Destroy();
        }

        _transforms.Clear();
        switch (type)
        {
            case BankTabWidget.TabType.Offers:
                var offers = _offersManager.GetActiveOffers();
                for (var i = 0; i < offers.Count; i++)
                {
                    Place<BankOfferWidget>(_offerWidgetPrefab, _offerX * i)?.SetOffer(offers[i]);
                }

                break;
            case BankTabWidget.TabType.Coins:
                var fuel = PropSettings.Instance?.Fuel.Asset;
                var ads = _offersManager.GetAdsOffers().Where(a => FirstProp(a.Id.Asset?.Reward) is var p && (p == null || p != fuel)).ToList();
                for (var i = 0; i < ads.Count; i++)
                {
                    Place<AdsOfferWidget>(_adsWidgetPrefab, _offerX * i)?.SetLot(ads[i]);
                }

                var hard = PacksOf(PropSettings.Instance?.HardCurrency.Asset);
                for (var j = 0; j < hard.Count; j++)
                {
                    Place<CoinsWidget>(_coinsWidgetPrefab, _padding + (_offerX * (j + ads.Count)))?.SetLot(hard[j]);
                }

                break;
            case BankTabWidget.TabType.Money:
                var soft = PacksOf(PropSettings.Instance?.SoftCurrency.Asset);
                for (var i = 0; i < soft.Count; i++)
                {
                    Place<BankLotWidget>(_lotWidgetPrefab, _offerX * i)?.SetLot(soft[i]);
                }

                break;
            case BankTabWidget.TabType.Boxes:
                var boxes = DataBase.GetAllData<BoxLotData>().OrderBy(b => b.SortOrder).ToList();
                for (var i = 0; i < boxes.Count; i++)
                {
                    Place<LootBoxWidget>(_lootBoxWidgetPrefab, (_offerX * i) + _padding)?.SetLot(boxes[i]);
                }

                break;
        }

        _first = _transforms.Count > 0 ? _transforms[0] : null;
        _last = _transforms.Count > 0 ? _transforms[^1] : null;
        _isDraggable = _transforms.Count > 5;
    }

    private static PropData? FirstProp(Reward? reward) => reward is { Props.Length: > 0 } ? reward.Props[0].Prop.Asset : null;

    private static List<BankLotData> PacksOf(CurrencyData? currency) =>
        currency == null ? [] : [.. DataBase.GetAllData<BankLotData>().Where(l => FirstProp(l.Reward) == currency).OrderBy(l => l.SortOrder)];

    // A lot stands in the row's own space (the parent of the row's marks), at the first lot's place moved right by the offset.
    private T? Place<T>(SceneTemplate? template, float offsetPixels)
        where T : Component
    {
        if (template == null || _offerArea?.SceneObject.Parent is not { } row)
        {
            return null;
        }

        var widget = _prefabFactory.Instantiate<T>(template, row);
        if (widget.GetComponent<RectTransform>() is { } rect)
        {
            SetX(rect, X(_offerArea) + offsetPixels);
            _transforms.Add(rect);
        }

        return widget;
    }
}
