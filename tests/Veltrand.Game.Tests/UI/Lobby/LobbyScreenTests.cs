using Veltrand.Core.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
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
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    private static PropSettings Props => PropSettings.Instance!;

    // The profile's changes start work that resumes on the frames: a frame in the test makes them the thread's context.
    private MetaPlayer Player
    {
        get
        {
            _ui.Frame();
            return _ui.Player;
        }
    }

    [Fact]
    public void EveryProfileChangeShowsOnTheLobbyInItsFrame()
    {
        Player.LevelUp();
        var lobby = Open();
        Assert.Equal("0", Text(lobby, "Player/CurrentXp"));
        Assert.Equal("/300", Text(lobby, "Player/NextXp"));

        _ui.Player.AddExp(150);
        Assert.Equal("150", Text(lobby, "Player/CurrentXp"));
        Assert.Equal(lobby.PlayerWidget!.FullXpWidth / 2, Bar(lobby).SizeDelta.X, 3);

        _ui.Player.LevelUp();
        Assert.Equal("lv. 2", Text(lobby, "Player/Level"));
        Assert.Equal("/600", Text(lobby, "Player/NextXp"));

        _ui.Player.SetPlayerName("<size=300>Ann</size>");
        var name = lobby.SceneObject.Find("Player/NameFrame/Name")!.GetComponent<TextElement>()!;
        Assert.Equal("<size=300>Ann</size>", name.Text);
        Assert.False(name.RichText);

        var pilot = DataBase.GetAllData<AvatarData>().First(a => a.Image.EndsWith("pilot", StringComparison.Ordinal));
        _ui.Player.Avatar = new DataId<AvatarData>(pilot);
        Assert.Equal(pilot.Image, lobby.SceneObject.Find("Player/Avatar/Image")!.GetComponent<Image>()!.Sprite);

        var money = _ui.Manager.GetView(_ui.Store.MoneyPanel.Asset!)!.SceneObject;
        _ui.Player.AddMoney(1000, Props.SoftCurrency.Asset!, "test", "test");
        Assert.Equal(_ui.Player.SoftMoney.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), money.Find("Soft/Amount")!.GetComponent<TextElement>()!.Text);
    }

    [Theory]
    [InlineData(1, 450, "300", "/300", 1f)]
    [InlineData(3, 800, "800", "/1,000", 0.5f)]
    [InlineData(12, 6000, "6,000", "/6,600", 0.5714f)]
    public void TheBarFillsFromThePreviousThresholdAndALevelBeyondTheTableUsesItsLastRows(int level, int exp, string current, string next, float fill)
    {
        for (var l = Player.Level; l < level; l++)
        {
            _ui.Player.LevelUp();
        }

        _ui.Player.AddExp(exp - _ui.Player.Exp);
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
        Player.LevelUp();
        _ui.Player.LevelUp();
        var lobby = Open();
        _ui.Click(lobby.SceneObject.Find(button)!);
        _ui.Frames(2);
        var config = _ui.Store.All().Single(f => f.Field == view).Config.Asset!;
        Assert.NotNull(_ui.Manager.GetView(config));
        if (tab != null)
        {
            Assert.Equal(Enum.Parse<BankTabWidget.TabType>(tab), _ui.Manager.GetView<BankView>(config)!.Tab);
        }
    }

    [Fact]
    public void TheGarageStaysLockedBelowItsLevel()
    {
        Player.LevelUp();
        var lobby = Open();
        _ui.Click(lobby.SceneObject.Find("Garage")!);
        _ui.Frames(2);
        Assert.Null(_ui.Manager.GetView(_ui.Store.GarageScreen.Asset!));
        _ui.Player.LevelUp();
        _ui.Click(lobby.SceneObject.Find("Garage")!);
        _ui.Frames(2);
        Assert.NotNull(_ui.Manager.GetView(_ui.Store.GarageScreen.Asset!));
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
        Assert.Equal(opens, _ui.Manager.GetView(_ui.Store.RateUsPopup.Asset!) != null);
        Assert.Equal(opens || shown, player.RateUsShowedInSession);
        Assert.Equal(afterTournament || (opens && tournament), player.RateUsAfterTournament);
    }

    [Fact]
    public void EnteringTheLobbyWithTheGyroStoredSwitchesToTouch()
    {
        _ui.Frame();
        _ui.ClientSettings.InputMethod = InputMethodCode.Gyro;
        Open();
        Assert.Equal(InputMethodCode.Touch, _ui.ClientSettings.InputMethod);
    }

    private LobbyView Open()
    {
        _ui.Manager.Show(_ui.Store.LobbyScreen.Asset!);
        _ui.Frames(3);
        return _ui.Manager.GetView<LobbyView>(_ui.Store.LobbyScreen.Asset!)!;
    }

    private static string Text(LobbyView lobby, string path) => lobby.SceneObject.Find(path)!.GetComponent<TextElement>()!.Text;

    private static RectTransform Bar(LobbyView lobby) => lobby.SceneObject.Find("Player/XpBar/Fill")!.GetComponent<RectTransform>()!;
}
