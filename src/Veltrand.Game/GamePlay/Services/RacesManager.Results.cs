using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

public sealed partial class RacesManager
{
    // The result whose place reward an advert has paid again; one repeat per result.
    private RaceResult? _adRewardPaidFor;

    /// <summary>
    /// Takes the race statistics' result: decides the win, pays the place reward of the stage's own table, deals
    /// the loot box of the place as reward cards (the first one free and given at once) and announces the end.
    /// </summary>
    public void HandleRaceFinished(RaceResult raceResult)
    {
        ArgumentNullException.ThrowIfNull(raceResult);
        LastRaceResult = raceResult;
        LastRace = CurrentRace;
        _player.RaceInSessionFinished = true;
        _player.LastRace = CurrentRace;
        _raceFinished = true;
        if (CurrentRace is { } race)
        {
            _playerWin = race.WinCondition.IsEmpty ? raceResult.PlayerPlace == 1 : race.WinCondition.Check(_scripts, _player);
            PayPlace(raceResult, race);
        }

        var time = raceResult.PlayerPlace >= 1 && raceResult.PlayerPlace <= raceResult.Racers.Count
            ? raceResult.Racers[raceResult.PlayerPlace - 1].Time.ToString()
            : string.Empty;
        Log.Info($"[raceman] race finished: race={LastRace?.Name}, place = {raceResult.PlayerPlace}, time = {time}");
        _eventSender.SendEvent<RaceFinishedGameEvent>(e => e.Result = raceResult);
    }

    /// <summary>
    /// Asks for a rewarded advert; once watched, the last result's place reward is given once more (once per
    /// result), then <paramref name="rewardAdded"/> runs, also when there was nothing to give.
    /// </summary>
    public void ShowRewardedVideoForRaceReward(Action? rewardAdded = null)
    {
        var title = LastRace?.Title ?? string.Empty;
        _ads.ShowRewardedVideo(
            () =>
            {
                if (LastRaceResult is { Reward: { } reward } result)
                {
                    if (ReferenceEquals(_adRewardPaidFor, result))
                    {
                        Log.Error("[raceman] The race reward was given for an advert already");
                    }
                    else
                    {
                        _adRewardPaidFor = result;
                        _player.AddReward(reward, "race_ad_reward", title, string.Empty);
                    }
                }

                rewardAdded?.Invoke();
            },
            new AnalyticsContext("race.reward", title));
    }

    private void PayPlace(RaceResult raceResult, RaceData race)
    {
        if (CurrentFastRace?.Rewards.GetRewardsByPlace(raceResult.PlayerPlace) is not { } row)
        {
            raceResult.Reward = null;
            _lootBoxes.SetUp(0, [], null);
            return;
        }

        raceResult.Reward = row.Reward;
        if (row.LootBox.Asset is { } box)
        {
            var diced = _dicer.Dice(box).GetRewards();
            var price = GameSettings.Instance?.RaceRandomRewardPrice ?? default;
            var cards = new List<PricedReward>(diced.Count);
            foreach (var reward in diced)
            {
                cards.Add(new PricedReward { Reward = reward, Prices = [price] });
            }

            _lootBoxes.SetUp(0, cards, box);
            if (diced.Count > 0)
            {
                _player.AddRewards([diced[0]], "crate", box.Name, "free_reward");
            }
        }

        _player.AddReward(row.Reward, raceResult.IsFastRace ? "race" : "tournament_race", race.Title, string.Empty);
    }
}
