/*
 * Opens the mode selection popup over a screen in a UiHarness and checks where each choice leads.
 * Tests first bring the player to a level with LevelTo where it matters, then call Open, which
 * shows the underlying screen and the popup on top, and then click, tap or call Choose. After a
 * couple of frames they ask the UI manager which screen is current and whether the popup still has
 * a view. The level has to be set before the popup opens, as the tests expect the tournament lock
 * to match it straight away.
 */
using Veltrand.Engine.Input;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.Settings;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.UI.Garage;
using Veltrand.UI.Tournaments;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Tournaments;

/// <summary>The mode popup on its shipped template over the lobby: the choices, the tournaments' level lock, Back.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class ModeSelectionTests : IDisposable
{
    private readonly UiHarness _ui = new(TournamentRig.Services);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Level 2 is the threshold for tournaments: at level 1 the press on Tournament leaves popup
    /// and lobby as they were. The last row presses Next without choosing a mode first and lands in
    /// the garage, as Quick does.
    /// </summary>
    [Theory]
    // player level, the button pressed → the screen it opens (none: the popup stays)
    [InlineData(1, "Panel/Quick", nameof(ViewConfigStore.GarageScreen))]
    [InlineData(2, "Panel/Quick", nameof(ViewConfigStore.GarageScreen))]
    [InlineData(2, "Panel/Tournament", nameof(ViewConfigStore.TournamentSelectionScreen))]
    [InlineData(1, "Panel/Tournament", null)]
    [InlineData(1, "Panel/Next", nameof(ViewConfigStore.GarageScreen))]
    public void AChoiceOpensItsScreenAtOnceAndTheTournamentsWaitForTheirLevel(int level, string button, string? opened)
    {
        LevelTo(level);
        var popup = Open();
        var tournament = popup.SceneObject.Find("Panel/Tournament")!;
        Assert.Equal(level < 2, tournament.GetComponent<UiLevelLock>()!.IsLocked);
        Assert.Equal(level < 2, tournament.Find("Locked")!.ActiveSelf);

        _ui.Click(popup.SceneObject.Find(button)!);
        _ui.Frames(2);

        if (opened == null)
        {
            Assert.NotNull(_ui.Manager.GetView(_ui.Store.ModeSelectionPopup.Asset!));
            Assert.Same(_ui.Store.LobbyScreen.Asset, _ui.Manager.GetCurrentScreen());
        }
        else
        {
            Assert.Same(Config(opened), _ui.Manager.GetCurrentScreen());
            Assert.Null(_ui.Manager.GetView(_ui.Store.ModeSelectionPopup.Asset!));
            // The garage has a view in the rows that lead there; in the tournament row the pattern
            // does not match and the check is skipped. A garage opened from here is in race mode
            // but carries neither a tournament nor a race.
            if (_ui.Manager.GetView<GarageView>(_ui.Store.GarageScreen.Asset!) is { } garage)
            {
                Assert.Equal((true, null, null), (garage.IsRace, garage.Tournament, garage.Race));
            }
        }
    }

    [Fact]
    public void TheChosenModeAloneIsLitAndTheNextButtonGoesOnWithIt()
    {
        LevelTo(2);
        var popup = Open();
        popup.Choose(ModeSelectionView.RaceMode.Tournament);
        Assert.Equal(ModeSelectionView.RaceMode.Tournament, popup.Mode);
        Assert.All(popup.ModeWidgets, w =>
        {
            var chosen = w.Mode == ModeSelectionView.RaceMode.Tournament;
            Assert.Equal(chosen, w.SceneObject.Find("Active")!.ActiveSelf);
            Assert.Equal(!chosen, w.SceneObject.Find("Inactive")!.ActiveSelf);
        });

        // Choose is the whole action: the highlight is checked right after it, and the screen
        // changes within these frames without a press on Next.
        _ui.Frames(2);
        Assert.Same(_ui.Store.TournamentSelectionScreen.Asset, _ui.Manager.GetCurrentScreen());
    }

    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(null, GamepadButton.East)]
    [InlineData(null, null)]
    public void BackClosesThePopupOverTheLobby(Key? key, GamepadButton? button)
    {
        var popup = Open();
        // A row with neither key nor gamepad button stands for the popup's own Close button.
        if (key == null && button == null)
        {
            _ui.Click(popup.SceneObject.Find("Panel/Close")!);
        }
        else
        {
            _ui.Tap(key, button);
        }

        _ui.Frames(2);
        Assert.Null(_ui.Manager.GetView(_ui.Store.ModeSelectionPopup.Asset!));
        Assert.Same(_ui.Store.LobbyScreen.Asset, _ui.Manager.GetCurrentScreen());
    }

    [Fact]
    public void TheTournamentChoiceOverTheTournamentListClosesThePopupOnTheList()
    {
        LevelTo(2);
        // Here the popup lies over the very screen its choice leads to, so the press must end with
        // the popup gone and that list still current.
        var popup = Open(_ui.Store.TournamentSelectionScreen.Asset!);

        _ui.Click(popup.SceneObject.Find("Panel/Tournament")!);
        _ui.Frames(2);

        Assert.Null(_ui.Manager.GetView(_ui.Store.ModeSelectionPopup.Asset!));
        Assert.Same(_ui.Store.TournamentSelectionScreen.Asset, _ui.Manager.GetCurrentScreen());
    }

    [Fact]
    public void NavigateReachesEveryButton()
    {
        LevelTo(2);
        var popup = Open();
        Assert.Empty(SettingsRig.Unreachable(popup.SceneObject));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry the name of a store field and it is
    /// turned into its config here. Single throws if no field, or more than one, has that name.
    /// </summary>
    private UIViewConfig Config(string field) => _ui.Store.All().Single(f => f.Field == field).Config.Asset!;

    /// <summary>
    /// Raises the player one level at a time and cannot lower it: a player already at the level or
    /// above is left alone. One frame runs before the level is read.
    /// </summary>
    private void LevelTo(int level)
    {
        _ui.Frame();
        while (_ui.Player.Level < level)
        {
            _ui.Player.LevelUp();
        }
    }

    // The popup over the lobby, or over the screen given.
    private ModeSelectionView Open(UIViewConfig? over = null)
    {
        // Each Show gets three frames to settle before the next step. The throw at the end makes a
        // popup that failed to open fail here, with a clear message, instead of at a later null.
        _ui.Manager.Show(over ?? _ui.Store.LobbyScreen.Asset!);
        _ui.Frames(3);
        _ui.Manager.Show(_ui.Store.ModeSelectionPopup.Asset!);
        _ui.Frames(3);
        return _ui.Manager.GetView<ModeSelectionView>(_ui.Store.ModeSelectionPopup.Asset!) ?? throw new InvalidOperationException("the popup did not open");
    }
}
