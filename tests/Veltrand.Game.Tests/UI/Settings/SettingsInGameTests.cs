/*
 * Runs the whole game headless to check what the isolated view tests cannot: that choices made in
 * the popups are there after a restart, and that the pause popup really stops, resumes and leaves
 * a race. The nested Game class starts a GameRootRig, waits for the lobby, and offers Open and
 * Click for working the interface. The restart test runs two rigs one after the other over one
 * persistent folder. The pause test counts events from the game's bus while the state machine
 * moves from lobby to race and back. Progress comes from running frames, so steps that take time
 * are followed by a fixed number of frames or a bounded RunUntil.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.Engine.Rendering;
using Veltrand.Experimental.Quality;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.Root;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Tests.Shared;
using Veltrand.UI.Settings;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Settings;

/// <summary>The settings and the pause popup in the game as the program starts it, headless.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class SettingsInGameTests : IDisposable
{
    /// <summary>
    /// Upper bound handed to RunUntil for slow steps such as loading the lobby or a race. A wait
    /// ends once its condition holds, so a large value costs time just when something fails.
    /// </summary>
    private const int Patience = 6000;

    /// <summary>
    /// Grows by += in the pause test alone; after the restart test Dispose runs on the default
    /// value.
    /// </summary>
    private Subscriptions _subscriptions;

    public void Dispose() => _subscriptions.Dispose();

    [Fact]
    public void SettingsNameAndAvatarChosenInThePopupsSurviveARestart()
    {
        // Declared before both rigs so that it is disposed after them, since both keep their data
        // in it.
        using var folder = new TempFolder();
        // The block closes the first game completely before a second one opens the same folder;
        // what the second sees must therefore come from disk.
        using (var first = new GameRootRig(persistentFolder: folder.Path))
        {
            var game = new Game(first);
            var settings = game.Open<SettingsView>(game.Store.SettingsPopup.Asset!);
            game.Click(settings, "Panel/Music");
            game.Click(settings, "Panel/Sound");
            // The apply popup stands over the settings for its 31 frames.
            game.Click(settings, "Panel/High");
            // Outlasts the popup's 31 frames; a press made earlier would land on the popup instead
            // of on Low.
            first.Frames(35);
            // Kept as a number because the controller is shared and will hold the Low preset's
            // scale by the time the two are compared.
            var high = QualityController.Instance!.RenderScale;
            game.Click(settings, "Panel/Low");
            // Long enough for the preset to take effect, though the apply popup is still up; the
            // 35 frames further down wait for it to go before the name button is pressed.
            first.Frames(2);

            // The cheapest preset draws the scene at a lower resolution: blockier.
            Assert.Equal(0, QualityController.Instance.CurrentIndex);
            Assert.True(QualityController.Instance.RenderScale < high, $"render scale {QualityController.Instance.RenderScale} at 0, {high} at 4");
            first.Frames(35);
            game.Click(settings, "Panel/NameButton");
            var field = settings.SceneObject.Find("Panel/NameInput")!.GetComponent<InputField>()!;
            field.Text = "Zora";
            // Ends the edit from code, without an Enter key; the name typed above must be
            // committed by it, as the second start expects to find it.
            field.DeactivateInputField();
            game.Click(settings, "Panel/Language");
            game.Click(settings.SceneObject.Find("Panel/Language")!.GetComponent<Dropdown>()!.Items[1].SceneObject);
            // The language becomes actual some frames after the pick, because its table has to be
            // loaded first.
            Assert.True(first.RunUntil(() => LocalizationManager.Instance.ActualLanguage == "Russian", Patience));

            // Set before the picker opens and high enough for the price; the second start must
            // then find exactly 1000 minus one price.
            game.Player.Inventory.SetPropsValue(PropSettings.Instance!.SoftCurrency.Asset!, 1000);
            var picker = game.Open<AvatarSelectionView>(game.Store.AvatarSelectionPopup.Asset!);
            game.Click(picker.Widgets.Single(w => w.Avatar!.Name == "avatar_pilot").SceneObject);
            game.Click(picker, "Panel/Pay");
            first.Frames(40);
        }

        using var second = new GameRootRig(persistentFolder: folder.Path);
        var again = new Game(second);
        // Taken from the second game's container, so these are the settings it loaded and not the
        // object the clicks changed.
        var stored = again.Container.Resolve<ClientSettings>();
        Assert.False(stored.MusicOn);
        Assert.False(stored.SoundOn);
        Assert.Equal(0, stored.Quality);
        Assert.Equal("Russian", stored.Language);
        Assert.Equal("Zora", again.Player.PlayerName);
        Assert.Equal("avatar_pilot", again.Player.Avatar.Asset!.Name);
        Assert.Equal(1000 - GameSettings.Instance!.AvatarChangePrice.Amount, again.Player.GetMoney(PropSettings.Instance!.SoftCurrency.Asset!));

        // The popup opens on what was kept.
        var view = again.Open<SettingsView>(again.Store.SettingsPopup.Asset!);
        Assert.True(view.SceneObject.Find("Panel/Music/Off")!.ActiveSelf);
        Assert.True(view.SceneObject.Find("Panel/Low")!.GetComponent<QualityOption>()!.IsActive);
        Assert.Equal("Zora", view.SceneObject.Find("Panel/NameButton/Name")!.GetComponent<TextElement>()!.Text);
        Assert.Equal("Настройки", view.SceneObject.Find("Panel/Title")!.GetComponent<TextElement>()!.Text);
    }

    [Fact]
    public void ThePausePopupHoldsTheRaceResumesItAndLeavesItOnceForTwoPresses()
    {
        using var rig = new GameRootRig();
        var game = new Game(rig);
        var bus = game.Container.Resolve<IGameEventListener>();
        var pause = game.Container.Resolve<GamePauseService>();
        var resumed = 0;
        var leaving = 0;
        // Subscribed before the race and kept through both openings of the popup, so the final
        // count of one also proves that Resume did not announce a departure.
        _subscriptions += bus.Subscribe<LeavingRaceGameEvent>(_ => leaving++);
        game.Container.Resolve<RacesManager>().EnterFastRace();
        // The message is built after the wait has ended, so on a timeout it shows the last 20 log
        // lines up to that moment.
        Assert.True(rig.RunUntil(() => rig.States.ActiveState is RaceState, Patience), string.Join("\n", rig.Messages.TakeLast(20)));

        var config = game.Store.RacePausePopup.Asset!;
        var popup = game.Open<RaceSettingsView>(config);
        _subscriptions += bus.Subscribe<RaceResumedGameEvent>(_ => resumed++, popup);
        Assert.True(pause.IsPaused);
        // Checks that the popup can be worked by keys or pad, where pausing without a pointer must
        // still lead to Resume and Exit.
        Assert.Empty(SettingsRig.Unreachable(popup.SceneObject));
        game.Click(popup, "Panel/Resume");
        rig.Frames(2);
        Assert.Equal(1, resumed);
        Assert.Null(game.Manager.GetView(config));
        Assert.False(pause.IsPaused);

        // A click, a Submit on the selected button and another click: the race is left once.
        popup = game.Open<RaceSettingsView>(config);
        var exit = popup.SceneObject.Find("Panel/Exit")!;
        // Submit goes to the selected control, so Exit must be selected for the second press to
        // aim at it.
        exit.GetComponent<Selectable>()!.Select();
        game.Click(popup, "Panel/Exit");
        rig.Host.Ui.Events!.Submit();
        game.Click(exit);
        Assert.False(exit.ActiveSelf);
        Assert.True(rig.RunUntil(() => rig.States.ActiveState is MetaState, Patience));
        Assert.Equal(1, leaving);
        // Leaving must also lift the pause, or the lobby would come up with the game still held.
        Assert.False(pause.IsPaused);
    }

    /// <summary>The game started on a rig and stood in its lobby, with pointer clicks on its interface.</summary>
    private sealed class Game
    {
        private readonly GameRootRig _rig;

        /// <summary>
        /// Returns with the game ready for input: started, in the lobby with its scene loaded, past
        /// the first-launch set-up, and with a few frames run to settle. Tests can press things
        /// right after construction.
        /// </summary>
        public Game(GameRootRig rig)
        {
            _rig = rig;
            rig.Start();
            // Click places the pointer itself through SetPointer, so the real mouse is taken out
            // as a source of input.
            rig.Host.Ui.Events!.UseMouse = false;
            // Some loads of the boot finish off the frame: on a loaded machine the lobby takes more frames to come.
            Assert.True(rig.RunUntil(() => rig.States.ActiveState is MetaState && rig.Host.Scenes.GetScene("Lobby") != null, Patience), string.Join("\n", rig.Messages.TakeLast(20)));
            // A first launch picks its start graphics half a second into the lobby; the player's choices come after.
            Assert.True(rig.RunUntil(() => !rig.Root!.Container.Resolve<ClientSettings>().FirstLaunch));
            rig.Frames(5);
        }

        public Engine.DependencyInjection.DiContainer Container => _rig.Root!.Container;

        public UIViewManager Manager => Container.Resolve<UIViewManager>();

        public MetaPlayer Player => Container.Resolve<MetaPlayer>();

        public ViewConfigStore Store => ViewConfigStore.Instance!;

        /// <summary>
        /// Shows the view and runs three frames before looking it up, as it is not expected to be
        /// there at once. A view that failed to open throws here with its config's name, rather
        /// than as a null further on.
        /// </summary>
        public T Open<T>(UIViewConfig config)
            where T : BehaviourView
        {
            Manager.Show(config);
            _rig.Frames(3);
            return Manager.GetView<T>(config) ?? throw new InvalidOperationException("the view did not open: " + config.Name);
        }

        public void Click(BehaviourView view, string path) => Click(view.SceneObject.Find(path) ?? throw new InvalidOperationException("no object " + path));

        /// <summary>
        /// Hover, press and release each get a frame of their own, because the interface reads the
        /// pointer once per frame and would miss a press set and cleared in between. The centre is
        /// measured once at the start, so the target should not move during the three frames.
        /// </summary>
        public void Click(SceneObject target)
        {
            var at = target.GetComponent<RectTransform>()!.ScreenBounds().Center;
            var events = _rig.Host.Ui.Events!;
            events.SetPointer(0, at, pressed: false);
            _rig.Frames(1);
            events.SetPointer(0, at, pressed: true);
            _rig.Frames(1);
            events.SetPointer(0, at, pressed: false);
            _rig.Frames(1);
        }
    }
}
