using Veltrand.Core;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Animation;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Money;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>
/// The pick-a-card popup after a race whose reward held a loot box: the box's rewards dealt face up, turned and
/// shuffled; the first pick shows what the race granted, the second pick and the cards left are dealt the other
/// rewards and offered for currency. The popup grants nothing but the cards bought.
/// </summary>
public sealed partial class SelectRewardView : BehaviourView
{
    /// <summary>The trigger that turns the cards and starts the shuffle.</summary>
    public const string StartTrigger = "Start";

    /// <summary>The shuffle clip's event at its end.</summary>
    public const string AnimationEndEvent = "OnAnimationEnd";

    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private Button? _nextButton = null;

    [SerializeField]
    private SceneObject? _rewardArea = null;

    [SerializeField]
    private SceneTemplate? _rewardWidgetPrefab = null;

    [SerializeField]
    private TextElement? _titleText = null;

    private readonly List<LootBoxRewardWidget> _widgets = [];
    private readonly Dictionary<int, int> _rewardIndices = [];
    private IReadOnlyList<LootBoxManager.RewardInfo> _lootBoxRewards = [];
    private readonly List<LootBoxManager.RewardInfo> _rewards = [];
    private double _startTime;
    private bool _isOpen;
    private bool _dealt;
    private int _selectedRewardsCount;
    private int _firstPick = -1;
    private LootBoxManager? _lootBoxes;
    private GameRandom? _random;
    private IPrefabInstanceFactory? _factory;
    private UIViewManager? _viewManager;
    private ClipAnimator? _areaAnimator;

    /// <summary>Set by the opener: the popup follows a race (the money panel shows dimmed meanwhile).</summary>
    public bool IsRace { get; set; }

    public IReadOnlyList<LootBoxRewardWidget> Widgets => _widgets;

    /// <summary>Card number to the index of the reward it was dealt, in the loot-box list.</summary>
    public IReadOnlyDictionary<int, int> RewardIndices => _rewardIndices;

    /// <summary>Whether the cards are turned and may be picked.</summary>
    public bool IsOpen => _isOpen;

    [Inject]
    public void Inject(LootBoxManager lootBoxes, GameRandom random, IPrefabInstanceFactory factory)
    {
        _lootBoxes = lootBoxes;
        _random = random;
        _factory = factory;
    }

    /// <summary>Deals the last race's cards face up in shuffled order; they turn after <c>HideLootBoxTime</c>.</summary>
    public void SetRewards()
    {
        if (_lootBoxes == null || _random == null || _factory == null || _rewardArea == null || _rewardWidgetPrefab == null)
        {
            return;
        }

        if (IsRace && ViewConfigStore.Instance?.MoneyPanel.Asset is { } money)
        {
            _viewManager?.Show<MoneyView>(money, v => v.Hide());
        }

        _lootBoxRewards = _lootBoxes.Rewards;
        _rewards.Clear();
        var remaining = new List<int>();
        for (var i = 0; i < _lootBoxRewards.Count; i++)
        {
            remaining.Add(i);
        }

        while (remaining.Count > 0)
        {
            var at = _random.Next(remaining.Count);
            _rewards.Add(_lootBoxRewards[remaining[at]]);
            remaining.RemoveAt(at);
        }

        _nextButton?.SceneObject.SetActive(false);
        var slots = _rewardArea.Children;
        for (var i = 0; i < _rewards.Count && i < slots.Count; i++)
        {
            var card = _factory.Instantiate<LootBoxRewardWidget>(_rewardWidgetPrefab, slots[i]);
            ShowReward(card, _rewards[i]);
            card.Number = i;
            card.SetVisibility(true);
            card.SetPayableStatus(false);
            _widgets.Add(card);
        }

        // The frames' real time, not the wall clock: the same moment in every run of the same frames.
        _startTime = Time.UnscaledTime;
        _dealt = true;
    }

    /// <summary>The end of the shuffle: every card may now be picked.</summary>
    public void OnAnimationEnd()
    {
        _isOpen = true;
        foreach (var card in _widgets)
        {
            card.ClearClick();
            card.OnClick += OnCardPicked;
        }
    }

    public void OnNextButtonClicked() => _thisView?.Close();

    protected override void Awake()
    {
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        _nextButton?.OnClick.AddListener(OnNextButtonClicked);
        _areaAnimator = _rewardArea?.GetComponent<ClipAnimator>();
        if (_areaAnimator != null)
        {
            _areaAnimator.EventRaised += OnAreaEvent;
        }
    }

    protected override void Update()
    {
        if (!_dealt || Time.UnscaledTime - _startTime <= (GameSettings.Instance?.HideLootBoxTime ?? 0f))
        {
            return;
        }

        _dealt = false;
        foreach (var card in _widgets)
        {
            card.SetVisibility(false);
            card.GetComponent<ClipAnimator>()?.SetTrigger(StartTrigger);
        }

        if (_areaAnimator != null)
        {
            _areaAnimator.SetTrigger(StartTrigger);
        }
        else
        {
            // A popup without a shuffle opens the cards at once.
            OnAnimationEnd();
        }
    }

    protected override void OnDisable()
    {
        foreach (var card in _widgets)
        {
            card.ClearListeners();
        }

        if (IsRace && ViewConfigStore.Instance?.MoneyPanel.Asset is { } money)
        {
            _viewManager?.Hide(money);
        }
    }

    private void OnAreaEvent(ClipAnimator animator, string name)
    {
        if (name == AnimationEndEvent)
        {
            OnAnimationEnd();
        }
    }

    private static void ShowReward(LootBoxRewardWidget card, LootBoxManager.RewardInfo info)
    {
        if (info.Reward.Props is { Length: > 0 } props && props[0].Prop.Asset is { } prop)
        {
            card.SetPropData(prop, props[0].Count);
        }
    }
}
