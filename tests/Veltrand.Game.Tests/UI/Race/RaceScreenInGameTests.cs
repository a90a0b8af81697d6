/*
 * Starts the whole game, lets the automatic player carry it into a race and checks whether the
 * race screen is open. The same path is run with and without the HUD; without it the view must be
 * missing and the log must say so.
 */
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.Root;
using Veltrand.GamePlay.States;
using Veltrand.UI.Race;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Race;

/// <summary>The race screen in the game as the program starts it, headless, played unattended into the tutorial race.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RaceScreenInGameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCountdownOpensTheRaceScreenThatFollowsTheRaceUnlessTheRunHasNoHud(bool noHud)
    {
        using var rig = new GameRootRig();
        var root = rig.Start(noHud: noHud);
        var play = AutoPlay.Start(1, root.Container);
        var states = rig.States;
        var raceFrames = 0;
        // Ends after 60 frames spent in the race state, or after 3600 frames in all if the race is
        // not reached.
        for (var frame = 0; frame < 60 * 60 && raceFrames < 60; frame++)
        {
            play.Frame();
            rig.Frames(1);
            raceFrames += states.ActiveState is RaceState ? 1 : 0;
        }

        // On failure the message gives the active state and the last 20 log lines, to show where
        // the run got stuck.
        Assert.True(raceFrames == 60, $"at {states.ActiveState?.Name}\n" + string.Join("\n", rig.Messages.TakeLast(20)));
        var views = root.Container.Resolve<UIViewManager>();
        var hud = views.GetView<RaceView>(ViewConfigStore.Instance!.RaceScreen.Asset!);
        if (noHud)
        {
            Assert.Null(hud);
            Assert.Contains("[ui] Not opened in this run: RaceScreen", rig.Messages);
        }
        else
        {
            Assert.True(hud is { IsTicking: true }, "the race screen is not open or does not follow the race");
            Assert.NotNull(views.GetView(ViewConfigStore.Instance.EmptyScreen.Asset!));
        }
    }
}
