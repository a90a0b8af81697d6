/*
 * Plays one race with the scripted player, then starts a second game on the same save folder to
 * see what was kept. The first game runs frame by frame until the player is done, while a listener
 * records each screen and popup that opens. Race count, money and experience are read before that
 * game is disposed and compared with those the second game loads. `BoxForEveryPlace` edits the
 * race data so that the reward cards appear at any finishing place.
 */
using System.Text.Json.Nodes;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Tests.Shared;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.Root;

/// <summary>The unattended player pressing the real screens' buttons through one race, headless, and the save it leaves.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class AutoPlayLoopTests
{
    /// <summary>
    /// 14,400 frames, an upper bound that turns a stuck screen into a failed assertion instead of
    /// an endless loop.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 4;

    [Fact]
    public void OneRaceGoesFromTheLobbyThroughTheModePopupGarageResultsAndCardsBackToTheLobbyAndIsKept()
    {
        using var folder = new TempFolder();
        var screens = new List<string>();
        int soft;
        int exp;
        // The block ends before the second rig starts, so the two games never have the save folder
        // open together.
        using (var first = new GameRootRig(BoxForEveryPlace, folder.Path))
        {
            var root = first.Start();
            root.Container.Resolve<IGameEventListener>().Subscribe<UIViewActivatedGameEvent>(e =>
            {
                if (e.Config is { UIViewType: UIViewType.Screen or UIViewType.Popup } config)
                {
                    screens.Add(config.Name);
                }
            });
            var play = AutoPlay.Start(1, root.Container);
            for (var frame = 0; frame < MaxFrames && !play.IsDone; frame++)
            {
                play.Frame();
                first.Frames(1);
            }

            Assert.True(play.IsDone, $"at {first.States.ActiveState?.Name} after {play.Entered} race(s) entered, {play.Finished} finished\n" + string.Join("\n", first.Messages.TakeLast(30)));
            Assert.Equal((1, 1), (play.Entered, play.Finished));
            Assert.Equal(2, first.Messages.Count(m => m == "[autoplay] the reward cards: a card"));
            Assert.Contains("[autoplay] the reward cards: next", first.Messages);
            Assert.Null(root.Failure);
            var player = root.Container.Resolve<MetaPlayer>();
            Assert.Equal(1, player.RaceCount);
            soft = player.GetMoney(PropSettings.Instance!.SoftCurrency.Asset!);
            exp = player.Exp;
            Assert.True(exp > 0, "the race paid no experience");
        }

        // Each press opened the next screen; the race's finish banner stands between the garage and the results.
        string[] way = ["LobbyScreen", "ModeSelectionPopup", "GarageScreen", "RaceFinishScreen", "RaceResultsScreen", "SelectRewardPopup", "LobbyScreen"];
        // Matches `way` as a subsequence: `at` moves on only when the awaited screen opens, and
        // other screens in between are ignored. If the lobby opened twice at the start, the second
        // would be skipped because `way[1]`, the mode popup, is awaited. The length check stops
        // the index running past the end.
        var at = 0;
        foreach (var screen in screens)
        {
            at += at < way.Length && screen == way[at] ? 1 : 0;
        }

        Assert.True(at == way.Length, "the screens opened: " + string.Join(", ", screens));

        using var second = new GameRootRig(persistentFolder: folder.Path);
        var again = second.Start();
        Assert.True(second.RunUntil(() => second.States.ActiveState is MetaState, 6000), string.Join("\n", second.Messages.TakeLast(20)));
        var kept = again.Container.Resolve<MetaPlayer>();
        Assert.Equal((1, soft, exp), (kept.RaceCount, kept.GetMoney(PropSettings.Instance!.SoftCurrency.Asset!), kept.Exp));
    }

    // The first race (the tutorial's) pays a loot box at every place, so its reward cards follow the results however
    // the scripted driver finishes.
    internal static void BoxForEveryPlace(string content)
    {
        var path = Path.Combine(content, "data", "races", "events", "fast_tutorial.json");
        var race = JsonNode.Parse(File.ReadAllText(path))!;
        // Copying the first place's box gives the other places a reference that the data already
        // uses.
        var first = race["fields"]!["Rewards"]!["_places"]![0]!["LootBox"]!.GetValue<string>();
        foreach (var place in race["fields"]!["Rewards"]!["_places"]!.AsArray())
        {
            place!["LootBox"] = first;
        }

        File.WriteAllText(path, race.ToJsonString());
    }
}
