/*
 * Plays the started game up to its first race, ends that race with a hand-sent finish event and
 * leaves the results screen again. AutoPlay supplies the steps into the race, and the rig advances
 * the frames and keeps the messages printed on failure. The services are resolved from the game's
 * own container, so the event passes through the real states and statistics before the view
 * appears.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.Root;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.UI.RaceResult;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.RaceResult;

/// <summary>The results screen in the game as the program starts it, headless, after the first race.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RaceResultsInGameTests
{
    [Fact]
    public void TheFinishOfARaceShowsTheResultsWhoseLobbyButtonLeavesTheRaceOnce()
    {
        using var rig = new GameRootRig();
        var root = rig.Start();
        var play = AutoPlay.Start(1, root.Container);
        // AutoPlay acts before each frame. The limit of 3600 frames turns a game stuck on the way
        // into a failed assertion that prints the state reached and the last 20 messages.
        for (var frame = 0; frame < 60 * 60 && rig.States.ActiveState is not RaceState; frame++)
        {
            play.Frame();
            rig.Frames(1);
        }

        Assert.True(rig.States.ActiveState is RaceState, $"at {rig.States.ActiveState?.Name}\n" + string.Join("\n", rig.Messages.TakeLast(20)));
        var player = root.Container.Resolve<MetaPlayer>();
        // The count is taken before the finish, so the check at the end sees just what this one
        // race added.
        var races = player.RaceCount;

        // The player's car crosses the line, as the finish system reports it; the statistics make the result.
        rig.Frames(30);
        root.Container.Resolve<IGameEventSender>().SendEvent<PlayerFinishedRaceGameEvent>(e => e.MetaCar = player.CurrentCar);
        var views = root.Container.Resolve<UIViewManager>();
        var config = ViewConfigStore.Instance!.RaceResultsScreen.Asset!;
        Assert.True(rig.RunUntil(() => views.GetView<RaceResultsView>(config) != null, 60), $"at {rig.States.ActiveState?.Name}\n" + string.Join("\n", rig.Messages.TakeLast(20)));
        Assert.IsType<RaceFinishedState>(rig.States.ActiveState);
        rig.Frames(2);
        var view = views.GetView<RaceResultsView>(config)!;
        var result = root.Container.Resolve<RacesManager>().LastRaceResult!;
        Assert.True(result.IsFastRace);
        // The place comes from the simulated race and is not fixed, so the test checks that the
        // label agrees with it: one of the two shows and the other is hidden.
        Assert.Equal(result.PlayerPlace == 1, view.SceneObject.Find("Winner")!.ActiveSelf);
        Assert.Equal(result.PlayerPlace != 1, view.SceneObject.Find("Finished")!.ActiveSelf);

        // Both ways out are called in a row with no frame between them, the worst case for a
        // double exit. The race count may still rise by only one.
        view.OnLobbyButtonClicked();
        view.OnBackButtonClicked();
        Assert.True(rig.RunUntil(() => rig.States.ActiveState is MetaState, 60 * 30), $"at {rig.States.ActiveState?.Name}\n" + string.Join("\n", rig.Messages.TakeLast(20)));
        Assert.Equal(races + 1, player.RaceCount);
        Assert.Null(views.GetView(config));
    }
}
