/*
 * Opens the lobby through the real view manager on a headless UI harness, changes the profile
 * behind it and checks what the widgets show or which view a click brings. xUnit builds a new
 * instance for each test case, so each theory row gets its own rig, disposed afterwards. Tests
 * first touch the profile through Player, which runs a frame, or run that frame themselves; then
 * Open shows the lobby and returns its view. Text and Bar read the shown values back by object
 * path.
 */
using Veltrand.Core.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.UI.Settings;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Bank;
using Veltrand.UI.Lobby;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Lobby;

/// <summary>The lobby screen on its shipped template, over the starter profile, without the lobby scene.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class LobbyScreenTests : IDisposable
{
    // The settings' services too: the avatar opens the settings popup.
    private readonly SettingsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private UiHarness Ui => _rig.Ui;

    private static PropSettings Props => PropSettings.Instance!;

    // The profile's changes start work that resumes on the frames: a frame in the test makes them the thread's context.
    private MetaPlayer Player
    {
        get
        {
            // Each read of this property advances the game by one frame, so code that must stay
            // within a single frame reads Ui.Player instead.
            Ui.Frame();
            return Ui.Player;
        }
    }

    [Fact]
    public void EveryProfileChangeShowsOnTheLobbyInItsFrame()
    {
        Player.LevelUp();
        var lobby = Open();
        Assert.Equal("0", Text(lobby, "Player/CurrentXp"));
        Assert.Equal("/300", Text(lobby, "Player/NextXp"));

        // No frame runs between a change and its check here, so the widgets have to update inside
        // the call itself. Reading Player instead of Ui.Player would run a frame and hide a late
        // update.
        Ui.Player.AddExp(150);
        Assert.Equal("150", Text(lobby, "Player/CurrentXp"));
        // Level 1 spans 0 to 300, so 150 points fill half of the full width.
        Assert.Equal(lobby.PlayerWidget!.FullXpWidth / 2, Bar(lobby).SizeDelta.X, 3);

        Ui.Player.LevelUp();
        Assert.Equal("lv. 2", Text(lobby, "Player/Level"));
        Assert.Equal("/600", Text(lobby, "Player/NextXp"));

        Ui.Player.SetPlayerName("<size=300>Ann</size>");
        var name = lobby.SceneObject.Find("Player/NameFrame/Name")!.GetComponent<TextElement>()!;
        Assert.Equal("<size=300>Ann</size>", name.Text);
        // With rich text off, markup typed into a name is shown as plain characters and cannot
        // resize the label.
        Assert.False(name.RichText);

        var pilot = DataBase.GetAllData<AvatarData>().First(a => a.Image.EndsWith("pilot", StringComparison.Ordinal));
        Ui.Player.Avatar = new DataId<AvatarData>(pilot);
        Assert.Equal(pilot.Image, lobby.SceneObject.Find("Player/Avatar/Image")!.GetComponent<Image>()!.Sprite);

        // The money panel is a view of its own, not a child of the lobby. The expected text is
        // computed from the balance after the deposit, so the starting amount does not matter.
        var money = Ui.Manager.GetView(Ui.Store.MoneyPanel.Asset!)!.SceneObject;
        Ui.Player.AddMoney(1000, Props.SoftCurrency.Asset!, "test", "test");
        Assert.Equal(Ui.Player.SoftMoney.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), money.Find("Soft/Amount")!.GetComponent<TextElement>()!.Text);
    }

    /// <summary>
    /// Fill is (exp - previous) / (next - previous). At level 3, (800 - 600) / (1,000 - 600) = 0.5.
    /// At level 1, 450 points exceed the threshold, so the text stops at 300 and the bar is full.
    /// At level 12, 0.5714 is 800 / 1,400, which puts the previous threshold at 5,200.
    /// </summary>
    [Theory]
    [InlineData(1, 450, "300", "/300", 1f)]
    [InlineData(3, 800, "800", "/1,000", 0.5f)]
    [InlineData(12, 6000, "6,000", "/6,600", 0.5714f)]
    public void TheBarFillsFromThePreviousThresholdAndALevelBeyondTheTableUsesItsLastRows(int level, int exp, string current, string next, float fill)
    {
        for (var l = Player.Level; l < level; l++)
        {
            Ui.Player.LevelUp();
        }

        // Adds the difference to the current total, so the player ends on exactly exp points.
        Ui.Player.AddExp(exp - Ui.Player.Exp);
        var lobby = Open();
        Assert.Equal(current, Text(lobby, "Player/CurrentXp"));
        Assert.Equal(next, Text(lobby, "Player/NextXp"));
        Assert.Equal(lobby.PlayerWidget!.FullXpWidth * fill, Bar(lobby).SizeDelta.X, 1);
    }

    public static TheoryData<string, string, string?> Buttons => new()
    {
        { "Play", nameof(ViewConfigStore.ModeSelectionPopup), null },
        { "Garage", nameof(ViewConfigStore.GarageScreen), null },
        { "Tournaments", nameof(ViewConfigStore.TournamentSelectionScreen), null },
        { "Shop", nameof(ViewConfigStore.BankScreen), "Coins" },
        { "Player/Avatar", nameof(ViewConfigStore.SettingsPopup), null },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EachButtonOpensItsView(string button, string view, string? tab)
    {
        // Two level-ups, because the garage row needs its button unlocked; after one it still
        // refuses.
        Player.LevelUp();
        Ui.Player.LevelUp();
        var lobby = Open();
        Ui.Click(lobby.SceneObject.Find(button)!);
        Ui.Frames(2);
        // The row names a field of the store. Single throws when no config, or more than one,
        // carries that name.
        var config = Ui.Store.All().Single(f => f.Field == view).Config.Asset!;
        Assert.NotNull(Ui.Manager.GetView(config));
        if (tab != null)
        {
            Assert.Equal(Enum.Parse<BankTabWidget.TabType>(tab), Ui.Manager.GetView<BankView>(config)!.Tab);
        }
    }

    [Fact]
    public void TheGarageStaysLockedBelowItsLevel()
    {
        Player.LevelUp();
        var lobby = Open();
        Ui.Click(lobby.SceneObject.Find("Garage")!);
        Ui.Frames(2);
        Assert.Null(Ui.Manager.GetView(Ui.Store.GarageScreen.Asset!));
        // The lobby is not reopened: the same button has to notice the new level.
        Ui.Player.LevelUp();
        Ui.Click(lobby.SceneObject.Find("Garage")!);
        Ui.Frames(2);
        Assert.NotNull(Ui.Manager.GetView(Ui.Store.GarageScreen.Asset!));
    }

    [Theory]
    // races, clicked, dismissed, shown this run, first tournament complete, after-tournament made → opens
    [InlineData(2, false, false, false, false, false, true)]
    [InlineData(3, false, false, false, false, false, false)]
    [InlineData(3, false, false, false, true, false, true)]
    [InlineData(3, false, false, false, true, true, false)]
    [InlineData(2, true, false, false, false, false, false)]
    [InlineData(2, false, true, false, false, false, false)]
    [InlineData(2, false, false, true, false, false, false)]
    public void TheRatingPromptOpensOnTheSecondRaceOrAfterTheFirstTournamentAtMostOnce(int races, bool clicked, bool dismissed, bool shown, bool tournament, bool afterTournament, bool opens)
    {
        var player = Player;
        player.RaceCount = races;
        player.RateUsClicked = clicked;
        player.RateUsDismissed = dismissed;
        player.RateUsShowedInSession = shown;
        player.FirstTournamentComplete = tournament;
        player.RateUsAfterTournament = afterTournament;

        Open();
        Assert.Equal(opens, Ui.Manager.GetView(Ui.Store.RateUsPopup.Asset!) != null);
        // The session flag ends true if the prompt opened now or had been shown before. The
        // tournament flag below changes when the prompt opens with a completed tournament, as in
        // the third row; the first row opens on its race count and leaves it false.
        Assert.Equal(opens || shown, player.RateUsShowedInSession);
        Assert.Equal(afterTournament || (opens && tournament), player.RateUsAfterTournament);
    }

    [Fact]
    public void EnteringTheLobbyWithTheGyroStoredSwitchesToTouch()
    {
        // This test does not go through Player, so it runs the first frame itself.
        Ui.Frame();
        Ui.ClientSettings.InputMethod = InputMethodCode.Gyro;
        Open();
        Assert.Equal(InputMethodCode.Touch, Ui.ClientSettings.InputMethod);
    }

    private LobbyView Open()
    {
        // The view is fetched after the frames, since Show alone is not relied on to have it
        // ready.
        Ui.Manager.Show(Ui.Store.LobbyScreen.Asset!);
        Ui.Frames(3);
        return Ui.Manager.GetView<LobbyView>(Ui.Store.LobbyScreen.Asset!)!;
    }

    private static string Text(LobbyView lobby, string path) => lobby.SceneObject.Find(path)!.GetComponent<TextElement>()!.Text;

    private static RectTransform Bar(LobbyView lobby) => lobby.SceneObject.Find("Player/XpBar/Fill")!.GetComponent<RectTransform>()!;
}
