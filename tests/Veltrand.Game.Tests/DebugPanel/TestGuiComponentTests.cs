/*
 * Runs the game up to the lobby and operates its developer panel, mostly through a scripted
 * pointer, checking both the panel and the effect of its buttons on game services. A test enters
 * the lobby, opens the panel, runs a frame so that the chosen tab is drawn, then finds a control
 * by its text and clicks its centre. Two helper classes at the end let a test draw a tab outside
 * the panel or record the order of calls made to a tab.
 */
using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.DebugPanel;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.Root;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.DebugPanel;

// The game sets the process-wide design-data store and localization: these run alone, one game at a time.
[Collection(DataBaseCollection.Name)]
public sealed class TestGuiComponentTests : IDisposable
{
    private readonly ScriptedInputBackend _input = new();
    private readonly GameRootRig _rig;

    /// <summary>
    /// Only builds the rig. The game is started by EnterLobby, because a test may first choose to
    /// run without the developer option.
    /// </summary>
    public TestGuiComponentTests() => _rig = new GameRootRig(input: _input);

    /// <summary>
    /// Looked up again at each use and assumed to exist, so it can be used only after entering the
    /// lobby with the developer option on.
    /// </summary>
    private TestGuiComponent Panel => _rig.Host.Scenes.Find("TestGui")!.GetComponent<TestGuiComponent>()!;

    private DebugGui Gui => _rig.Host.DebugGui;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void WithoutTheDeveloperOptionTheGameHasNoPanel()
    {
        EnterLobby(developer: false);

        Assert.Null(_rig.Host.Scenes.Find("TestGui"));
        Assert.Empty(Gui.Controls);
    }

    [Fact]
    public void AScriptedPointerOpensThePanelAtItsButtonSwitchesTabsAndClosesIt()
    {
        EnterLobby();
        Assert.Equal(new UiRect(0, 150, 90, 90), Gui.FindControl(TestGuiComponent.DefaultButtonSprite)?.Rect);
        Assert.False(Panel.RaycastBlocker!.ActiveSelf);

        // The centre of the opening button: it starts at (0, 150) and is 90 by 90, which gives
        // (45, 195).
        Click(new Vector2(45, 195));
        Assert.True(Panel.IsOpened);
        Assert.True(Panel.RaycastBlocker.ActiveSelf);
        // Opening happens during the click, but the tab's labels and controls are looked for only
        // after one more drawn frame.
        _rig.Frames(1);
        Assert.Contains(Gui.Labels, l => l.Text == "UI Windows");
        var hits = new List<Graphic>();
        // The blocker must be the first hit in the middle of the screen, so that presses on the
        // open panel do not reach the game's interface beneath it.
        _rig.Host.Ui.RaycastAll(new Vector2(640, 360), hits);
        Assert.Same(Panel.RaycastBlocker, hits[0].SceneObject);
        Assert.NotNull(Gui.FindControl(WindowsTab.OpenRateUsText));

        Click(Gui.FindControl("Race")!.Value.Rect.Center);
        _rig.Frames(1);
        Assert.Equal(1, Panel.CurrentTab);
        Assert.NotNull(Gui.FindControl(RaceTab.FinishRaceText));
        Assert.Null(Gui.FindControl(WindowsTab.OpenRateUsText));

        // The open panel closes from a different place than the one that opened it, near the top
        // left corner.
        Click(new Vector2(45, 37));
        Assert.False(Panel.IsOpened);
        Assert.False(Panel.RaycastBlocker.ActiveSelf);
        _rig.Frames(1);
        Assert.Null(Gui.FindControl("Race"));

        // The selected tab survives closing.
        Click(new Vector2(45, 195));
        _rig.Frames(1);
        Assert.Equal(1, Panel.CurrentTab);
        Assert.NotNull(Gui.FindControl(RaceTab.FinishRaceText));
    }

    [Theory]
    [InlineData(2400, 1080, 106, 10, 278)]
    [InlineData(1280, 720, 56, 12, 138)]
    public void OpeningSizesTheButtonsForSeventyButtonsOnTheCamera(int width, int height, int buttonHeight, int inColumn, int buttonWidth)
    {
        EnterLobby();
        _rig.Host.Ui.ScreenSize = new Vector2(width, height);
        // Until the panel is first opened the count is 1; opening computes the sizes from the
        // camera's current screen size.
        Assert.Equal(1, Panel.CountButton);

        Panel.EnableTestGUI(true);

        Assert.Equal((70, buttonHeight, inColumn, buttonWidth), (Panel.CountButton, Panel.ButtonHeight, Panel.ButtonNumInColumn, Panel.ButtonWidth));
        Assert.Equal(buttonHeight, Panel.Graphics.TabButtonStyle.FixedHeight);
    }

    [Fact]
    public void OpeningTwiceIsOneChange()
    {
        EnterLobby();
        _rig.Host.Ui.ScreenSize = new Vector2(2400, 1080);
        Panel.EnableTestGUI(true);
        // The screen changes while the panel is open. Opening it again must not compute the sizes
        // anew: the height stays 106, where 1280 by 720 would give 56.
        _rig.Host.Ui.ScreenSize = new Vector2(1280, 720);

        Panel.EnableTestGUI(true);

        Assert.Equal(106, Panel.ButtonHeight);
        Assert.True(Panel.RaycastBlocker!.ActiveSelf);
        Panel.EnableTestGUI(false);
        Assert.False(Panel.RaycastBlocker.ActiveSelf);
    }

    [Fact]
    public void SelectingAnotherTabClearsTheOldOneThenReinitializesTheNewOneAndTheSameTabNothing()
    {
        EnterLobby();
        var journal = new List<string>();
        // The panel already has tabs 0 to 2, so the two added here get the indexes 3 and 4. They
        // come after the panel's own set-up, which is why the journal holds no Initialize.
        Panel.Tabs.Add(new RecordingTab("a", journal));
        Panel.Tabs.Add(new RecordingTab("b", journal));

        Panel.SelectTab(3);
        Panel.SelectTab(4);
        // The tab is already current, so this call must add nothing to the journal.
        Panel.SelectTab(4);

        Assert.Equal(["a.Reinitialize", "a.Clear", "b.Reinitialize"], journal);
        Assert.Equal(4, Panel.CurrentTab);
    }

    [Fact]
    public void TheTabContainerIgnoresAnIndexBeyondItsCount()
    {
        var journal = new List<string>();
        var tabs = new TestGuiComponent.FunctionTabContainer();
        tabs.Add(new RecordingTab("a", journal));

        // With one tab, index 1 is the first one out of range. The calls with it leave no trace,
        // and the single journal entry comes from Initialize without an index, which covers the
        // whole container.
        tabs.Initialize(1);
        tabs.Reinitialize(1);
        tabs.Clear(1);
        tabs.Draw(1);
        tabs.Initialize();

        Assert.Equal(["a.Initialize"], journal);
        Assert.Equal(string.Empty, tabs.GetLabel(1));
        Assert.Equal(["a"], tabs.GetLabels());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FinishRaceSendsThePlayersFinishWithTheCurrentCar(bool inRace)
    {
        EnterLobby();
        var player = _rig.Root!.Container.Resolve<MetaPlayer>();
        var sender = _rig.Root.Container.Resolve<IGameEventSender>();
        var stats = _rig.Root.Container.Resolve<RaceStats>();
        RovakDesc? finished = null;
        var listener = _rig.Root.Container.Resolve<IGameEventListener>();
        var raceEnds = 0;
        using var subscription = listener.Subscribe<PlayerFinishedRaceGameEvent>(e => finished = e.MetaCar);

        // What the race state moves on to the race-finished state by.
        using var end = listener.Subscribe<RaceFinishedGameEvent>(_ => raceEnds++);
        // The button sends the player's finish in both cases. Only with a started race and a known
        // player car do the statistics mark the race finished and is the race-finished event sent,
        // exactly once.
        if (inRace)
        {
            sender.SendEvent<RaceStartedGameEvent>(_ => { });

            // The statistics take a car as the player's from its second state on.
            for (var i = 0; i < 2; i++)
            {
                sender.SendEvent<RaceCarStateGameEvent>(e =>
                {
                    e.Car = player.CurrentCar;
                    e.IsPlayer = true;
                });
            }
        }

        Panel.EnableTestGUI(true);
        Panel.SelectTab(1);
        // The race tab has to be drawn once before its button can be found.
        _rig.Frames(1);
        Click(Gui.FindControl(RaceTab.FinishRaceText)!.Value.Rect.Center);

        Assert.NotNull(player.CurrentCar);
        Assert.Same(player.CurrentCar, finished);
        Assert.Equal(inRace, stats.IsRaceFinished);
        Assert.Equal(inRace ? 1 : 0, raceEnds);
    }

    [Fact]
    public void FinishRaceInARealRaceTakesTheGameToTheRaceFinishedState()
    {
        EnterLobby();
        var play = AutoPlay.Start(1, _rig.Root!.Container);
        // The automatic player gets at most 7200 frames, two minutes at 60 frames a second, and
        // the loop ends as soon as the race state is active.
        for (var frame = 0; frame < 60 * 60 * 2 && _rig.States.ActiveState is not RaceState; frame++)
        {
            play.Frame();
            _rig.Frames(1);
        }

        // On failure the message shows the state reached and the last 20 messages, as the loop may
        // simply have run out of frames.
        Assert.True(_rig.States.ActiveState is RaceState, $"at {_rig.States.ActiveState?.Name}\n" + string.Join("\n", _rig.Messages.TakeLast(20)));
        Panel.EnableTestGUI(true);
        Panel.SelectTab(1);
        _rig.Frames(1);

        Click(Gui.FindControl(RaceTab.FinishRaceText)!.Value.Rect.Center);

        // The state change is not expected within the click itself, so the game runs on until it
        // happens or the limit is reached.
        Assert.True(_rig.RunUntil(() => _rig.States.ActiveState is RaceFinishedState, 10), $"at {_rig.States.ActiveState?.Name}");
    }

    [Fact]
    public void EraseLeavesNoDevicePreference()
    {
        EnterLobby();
        var preferences = _rig.Root!.Container.Resolve<Veltrand.Engine.Application.IDevicePreferences>();
        // Covers string and integer values, so the erase is checked across kinds and not for one
        // key only.
        preferences.SetString("language", "Russian");
        preferences.SetString("abtesttool.activeTests", "[]");
        preferences.SetInt("isAdjustmentEnabled", 1);
        Panel.EnableTestGUI(true);
        _rig.Frames(1);

        Click(Gui.FindControl(WindowsTab.DeletePreferencesText)!.Value.Rect.Center);

        Assert.False(preferences.HasKey("language"));
        Assert.False(preferences.HasKey("abtesttool.activeTests"));
        Assert.False(preferences.HasKey("isAdjustmentEnabled"));
        // Reads the file as well, since keys gone from memory could still be on disk and return at
        // the next start.
        var stored = File.ReadAllText(Path.Combine(_rig.PersistentFolder, Veltrand.Engine.Application.DevicePreferences.FileName));
        Assert.DoesNotContain("language", stored, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLanguageTabShowsNoButtonsUntilItsListArrivesThenSetsTheLanguage()
    {
        EnterLobby();
        var settings = _rig.Root!.Container.Resolve<ClientSettings>();
        // Completed by hand further down, which holds the tab in its waiting state for as long as
        // the test needs.
        var arrival = new TaskCompletionSource<IReadOnlyList<KeyValuePair<string, string>>>();
        var tab = new LanguageTab(new TestGuiGraphics { Gui = Gui, TabButtonStyle = Gui.Skin.Button }, settings, () => arrival.Task);
        // This tab is separate from the panel's own, so it needs a drawer to take part in the
        // frame.
        Gui.Add(new TabDrawer(tab));
        tab.Initialize();
        _rig.Frames(2);
        // Two frames have drawn the tab with the task still pending: it must neither fail nor show
        // a language button.
        Assert.Null(tab.Languages);
        Assert.DoesNotContain(Gui.Controls, c => c.Text.StartsWith("Set language", StringComparison.Ordinal));

        // In each pair the value is the text on the button and the key is what gets stored:
        // clicking 'Русский' sets "Russian".
        arrival.SetResult([new("English", "English"), new("Russian", "Русский")]);
        _rig.Frames(2);
        Assert.Equal(["Set language 'English'", "Set language 'Русский'"], Gui.Controls.Select(c => c.Text).Where(t => t.StartsWith("Set language", StringComparison.Ordinal)));

        Click(Gui.FindControl("Set language 'Русский'")!.Value.Rect.Center);
        Assert.Equal("Russian", settings.Language);
    }

    [Fact]
    public void ThePanelsLanguageTabSwitchesTheInterfaceToAnInstalledLanguage()
    {
        EnterLobby();
        Panel.EnableTestGUI(true);
        Panel.SelectTab(2);
        _rig.Frames(1);

        // A run with inline work reads the list in the pass that made the tabs.
        Click(Gui.FindControl("Set language 'Русский'")!.Value.Rect.Center);

        // The click must reach both the running localization and the stored client setting.
        Assert.Equal("Russian", LocalizationManager.Instance.ActualLanguage);
        Assert.Equal("Russian", _rig.Root!.Container.Resolve<ClientSettings>().Language);
    }

    [Fact]
    public void OpenRateUsShowsTheRateUsPopup()
    {
        EnterLobby();
        var views = _rig.Root!.Container.Resolve<UIViewManager>();
        var rateUs = ViewConfigStore.Instance!.RateUsPopup.Asset!;
        Panel.EnableTestGUI(true);
        _rig.Frames(1);

        Click(Gui.FindControl(WindowsTab.OpenRateUsText)!.Value.Rect.Center);

        // The popup may take some frames to appear, so the test waits for its widget instead of
        // checking straight after the click.
        Assert.True(_rig.RunUntil(() => views.Widgets.Contains(rateUs), 60));
    }

    // In the lobby the save has loaded: the player's cars are the ones the panel finds.
    private void EnterLobby(bool developer = true)
    {
        _rig.Start(developer);
        Assert.True(_rig.RunUntil(() => _rig.States.ActiveState is MetaState, 1200), string.Join("\n", _rig.Messages.TakeLast(20)));
    }

    /// <summary>
    /// Holds the button down for one frame and releases it in the next, so the interface sees a
    /// full press. A control that first appears because of the click may need another frame before
    /// it can be found.
    /// </summary>
    private void Click(Vector2 at)
    {
        _input.Next.PointerPosition = at;
        _input.Next.SetButton(MouseButton.Left, true);
        _rig.Frames(1);
        _input.Next.SetButton(MouseButton.Left, false);
        _rig.Frames(1);
    }

    private sealed class TabDrawer(ITestGuiTab tab) : IDebugGuiDrawer
    {
        public void OnGui(DebugGui gui) => tab.Draw();
    }

    /// <summary>
    /// Writes each call to a journal that several tabs can share, which makes the order of calls
    /// between tabs visible.
    /// </summary>
    private sealed class RecordingTab(string label, List<string> journal) : ITestGuiTab
    {
        public string Label => label;

        public void Initialize() => journal.Add(label + ".Initialize");

        public void Reinitialize() => journal.Add(label + ".Reinitialize");

        public void Draw() => journal.Add(label + ".Draw");

        public void Clear() => journal.Add(label + ".Clear");
    }
}
