using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.SaveSystem.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// Turns the player's experience into levels by the level table, one level at a time: each level reached
/// grants its row's reward and, from level 2, queues a congratulation. Makes a new player (level 0) level 1
/// with the default name and avatar. Experience is cumulative. Main thread only; the rules run inside the
/// inventory's notification, so a reward that grants experience is counted at once.
/// </summary>
public sealed class PlayerLevelTracker : IInitializable, IDisposable
{
    public const string LevelUpType = "level_up";

    private readonly IGameEventListener _eventListener;
    private readonly MetaPlayer _player;
    private readonly CongratulationsManager _congratulations;
    private Subscriptions _subses;

    public PlayerLevelTracker(IGameEventListener eventListener, MetaPlayer player, CongratulationsManager congratulations)
    {
        _eventListener = eventListener;
        _player = player;
        _congratulations = congratulations;
    }

    private static List<LevelsScaleData.LevelDesc>? Rows => GameSettings.Instance?.PlayerLevelsScale.Asset?.LevelsExps;

    public void Initialize()
    {
        _subses += _eventListener.Subscribe<PlayerPropMovedGameEvent>(OnPropMoved);
        _subses += _eventListener.Subscribe<SaveLoadedGameEvent>(_ => OnSaveLoaded());
    }

    public void Dispose() => _subses.Dispose();

    private void OnPropMoved(PlayerPropMovedGameEvent e)
    {
        var change = e.Change;
        if (change.ToPlacement == null || PropSettings.Instance is not { } settings)
        {
            return;
        }

        if (change.Prop == settings.ExpProp.Asset)
        {
            OnExperience();
        }
        else if (change.Prop == settings.LevelProp.Asset)
        {
            OnLevel(change.ToValue);
        }
    }

    // Level and experience are read again on every pass: a level's reward may have granted experience (and
    // levels) inside the level-up already.
    private void OnExperience()
    {
        if (Rows is not { } rows)
        {
            return;
        }

        for (var level = _player.Level; level >= 0 && level < rows.Count && _player.Exp >= rows[level].Exp; level = _player.Level)
        {
            _player.LevelUp();
            if (_player.Level <= level)
            {
                // The level prop would not rise (capped or missing): stop instead of asking again.
                return;
            }
        }
    }

    private void OnLevel(double value)
    {
        if (Rows is not { } rows)
        {
            return;
        }

        if (value <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Level must be more than zero: {0}", value));
            return;
        }

        if (value > rows.Count)
        {
            Log.Error("Level is too hi: " + value.ToString(CultureInfo.InvariantCulture));
            return;
        }

        var level = Inventory.ValueToCount(value);
        if (level <= 0 || level > rows.Count)
        {
            return;
        }

        // Queued before the reward is granted: a reward with experience reaches the next level inside the grant,
        // and the congratulations stay in level order.
        var reward = rows[level - 1].Reward;
        if (level >= 2)
        {
            _congratulations.AddCongratulations(
                new CongratulationsManager.CongratulationsInfo
                {
                    Text = (UiStrings.Instance ?? new UiStrings()).LevelReached,
                    Arg1 = level.ToString(CultureInfo.InvariantCulture),
                    Rewards = [RewardSerial.FromReward(reward)],
                    Type = LevelUpType,
                },
                false);
        }

        _player.AddReward(reward);
    }

    // Only a new profile gets the defaults, so a name or avatar the player chose stays.
    private void OnSaveLoaded()
    {
        if (_player.Level != 0)
        {
            return;
        }

        _player.LevelUp();
        var strings = UiStrings.Instance ?? new UiStrings();
        _player.SetPlayerName(LocalizationManager.Instance.GetLocalizedString(strings.DefaultPlayerName));
        if (GameSettings.Instance?.DefaultAvatar is { IsNull: false } avatar)
        {
            if (avatar.Asset is { } asset)
            {
                _player.Inventory.AddProps(asset, 1);
            }

            _player.Avatar = avatar;
        }
    }
}
