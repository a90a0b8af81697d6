/*
 * Gates a button behind a player level. UpdateState compares the player's level with the required
 * one and applies the result to whichever of the button, images and texts are assigned. It runs
 * from SetLevel, from outside callers, and from the level-change event while the component is
 * enabled. Inject has to come before OnEnable, which subscribes only when a listener is present
 * and does not refresh the state itself.
 */
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.UIBase;

/// <summary>Locks a button until the player reaches a level: greyed, with the "reach level" message; it opens itself when the level comes.</summary>
public sealed class UiLevelLock : Component
{
    [SerializeField]
    private TextElement? _text = null;

    [SerializeField]
    private TextElement? _mainText = null;

    [SerializeField]
    private Color _textColor = Color.White;

    [SerializeField]
    private Color _lockedColor = new(0.5f, 0.5f, 0.5f);

    [SerializeField]
    private Image? _mainImage = null;

    [SerializeField]
    private Image? _lockedStatus = null;

    [SerializeField]
    private Image? _fader = null;

    [SerializeField]
    private Button? _button = null;

    [SerializeField]
    private int _level = 0;

    private MetaPlayer? _player;
    private IGameEventListener? _listener;
    private Subscriptions _subscriptions;

    public bool IsLocked { get; private set; }

    [Inject]
    public void Inject(MetaPlayer player, IGameEventListener listener)
    {
        _player = player;
        _listener = listener;
    }

    public void SetLevel(int level)
    {
        _level = level;
        UpdateState();
    }

    public void UpdateState()
    {
        // Reaching the level exactly unlocks: with _level 5, player level 4 is locked and 5 is
        // open. Without a player the level counts as 0, so any positive requirement locks.
        IsLocked = (_player?.Level ?? 0) < _level;
        if (_button != null)
        {
            _button.Interactable = !IsLocked;
        }

        _mainImage?.SceneObject.SetActive(!IsLocked);
        _lockedStatus?.SceneObject.SetActive(IsLocked);
        if (_fader != null)
        {
            _fader.Enabled = IsLocked;
        }

        if (_text != null)
        {
            _text.SceneObject.SetActive(IsLocked);
            // With no warning configured, the text is still shown but keeps its present content.
            if (IsLocked && LevelUnlockSettings.Instance?.Warning is { } warning)
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_text, warning, _level);
            }
        }

        if (_mainText != null)
        {
            _mainText.Color = IsLocked ? _lockedColor : _textColor;
        }
    }

    protected override void OnEnable()
    {
        if (_listener != null)
        {
            _subscriptions += _listener.Subscribe<PlayerPropMovedGameEvent>(OnPropMoved);
        }
    }

    protected override void OnDisable()
    {
        _subscriptions.Dispose();
        // Reset so that the next OnEnable adds to an empty set, not a disposed one.
        _subscriptions = default;
    }

    private void OnPropMoved(PlayerPropMovedGameEvent e)
    {
        // Other properties raise this event too; the level one is matched by asset identity, and
        // UpdateState then rereads the level from the player.
        if (ReferenceEquals(e.Change.Prop, PropSettings.Instance?.LevelProp.Asset))
        {
            UpdateState();
        }
    }
}
