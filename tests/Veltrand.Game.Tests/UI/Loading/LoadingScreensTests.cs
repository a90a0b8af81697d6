/*
 * Drives the screens a player meets before and between scenes, each on its template, by running
 * the harness frame by frame. The boot and loading screens are opened through the view manager,
 * while the download and panic screens are instantiated directly and handed their services by
 * hand. Download tests set the numbers of a fake download, run enough frames for the screen to
 * poll them, then read the bar, the text, the log and two callback counters. Many frame counts
 * stand for time at sixty frames a second, so a changed frame step would shift the expected
 * values.
 */
using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.CoreGamePlay.GameStates;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Loading;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.Loading;

/// <summary>The boot, download, loading and panic screens on their shipped templates, frame by frame.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class LoadingScreensTests : IDisposable
{
    /// <summary>
    /// Sizes are passed in bytes and shown in these units, so 1,048,576 bytes read as "1.00".
    /// </summary>
    private const long MiB = 1_048_576;

    private readonly UiHarness _ui = new();
    private readonly LogCapture _log = new();
    private readonly FakeDownloads _downloads = new();
    /// <summary>
    /// Raised by the callbacks that OpenDownload hands to the screen; they tell how far its
    /// sequence has got.
    /// </summary>
    private int _congratulations;
    private int _restores;

    public void Dispose()
    {
        // Released in the reverse order of creation, so the log capture ends while the harness is
        // still alive.
        _log.Dispose();
        _ui.Dispose();
    }

    private UIViewManager Manager => _ui.Manager;

    private IGameEventSender Bus => _ui.Broker;

    [Fact]
    public void TheBootScreenFollowsTheBarAndStatusAndShowsAStartUpErrorWithoutOk()
    {
        Manager.ShowInitialScreen();
        _ui.Frames(2);
        var screen = (InitScreen)Manager.GetView(Manager.GetCurrentScreen()!)!;
        Assert.Equal(0f, screen.Shown);
        Assert.Equal("Version " + BuildProfileVars.ApplicationVersion, Text(screen, "Version"));

        Bus.SendEvent<LoadingProgressChangeGameEvent>(e => e.Progress = 0.4f);
        Bus.SendEvent<LoadingStatusChangeGameEvent>(e => e.Status = "Loading... 40%");
        // No frame runs between sending and checking: the screen handles both events during the
        // send.
        Assert.Equal(0.4f, screen.Shown);
        // The back image fills what the bar leaves over, 1 - 0.4 = 0.6.
        Assert.Equal(0.6f, screen.SceneObject.Find("Bar/Back")!.GetComponent<Image>()!.FillAmount, 5);
        Assert.Equal("Loading... 40%", Text(screen, "Status"));

        Bus.SendEvent<InitializationErrorGameEvent>(e => e.Message = "disk gone");
        // Unlike the bar, the box is a widget of its own and gets two frames to open.
        _ui.Frames(2);
        var box = Assert.Single(Manager.Widgets, w => w.Name == "SystemErrorBox");
        var error = (SystemErrorBox)Manager.GetView(box)!;
        Assert.Equal("Initialization Error", error.Title);
        Assert.Equal("Internal Error. Try restart the game.\nError: disk gone", error.Message);
        Assert.False(error.ShowOk);
    }

    [Fact]
    public void ADownloadOfNothingRunsTheWholeSequenceAndEndsAtTheFirstPollAfterThePrecache()
    {
        // Bytes is left at 0, and the load is started all the same.
        var view = OpenDownload(freeBytes: 10 * MiB);
        _ui.Frames(2);
        Assert.Equal(1, _congratulations);
        Assert.NotNull(Manager.GetView(_ui.Store.RateUsPopup.Asset!));
        Assert.Equal(1, _downloads.Loads);

        // The precache still runs: the screen keeps polling until it is done.
        _ui.Frames(30);
        // The fake's status is still InProgress, so the closing callback must not have run.
        Assert.Equal(0, _restores);
        Assert.Contains(_log.Lines, l => l.Message == "[dwnldview] 0, 0");
        _downloads.Status(AsyncOperationStatus.Success);
        // Twelve frames, a fifth of a second, are enough to reach the next poll, which is where
        // the new status is noticed.
        _ui.Frames(12);

        Assert.Equal(1, _restores);
        Assert.True(view.Sequence!.IsCompletedSuccessfully);
        Assert.Contains(_log.Lines, l => l.Message == "[dwnldview] Download finished. status=Success");
    }

    [Theory]
    [InlineData(0.25f, 1 * MiB, 4 * MiB, 0.25f, "1.00", "4.00")]
    [InlineData(1.2f, 6 * MiB, 4 * MiB, 1f, "6.00", "6.00")]
    public void TheBarAndTextFollowTheDownloadAndTheTotalIsNeverBelowWhatArrived(float progress, long downloaded, long total, float bar, string shown, string of)
    {
        // Set before the screen opens, because the free-space check needs the size first; twice 4
        // MiB is well below the 100 MiB given.
        _downloads.Bytes = total;
        var view = OpenDownload(freeBytes: 100 * MiB);
        _ui.Frames(2);
        _downloads.Fraction = progress;
        _downloads.Downloaded = downloaded;
        // Gives the screen time for a poll with the new numbers, which it does not read on every
        // frame.
        _ui.Frames(13);

        Assert.Equal(bar, view.Shown);
        // In the second case 6 MiB have arrived of an announced 4, so the total is raised to 6.00
        // and the bar stops at 1.
        Assert.Equal($"Downloading {Mb(shown)} of {Mb(of)} MB", Text(view, "Progress"));
        // The log keeps the raw numbers: the second case writes 1.2 and 6291456, not the limited
        // bar. It is formatted invariantly, unlike the text on screen.
        Assert.Contains(_log.Lines, l => l.Message == string.Format(CultureInfo.InvariantCulture, "[dwnldview] {0}, {1}", progress, downloaded));
    }

    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void TheRatingPromptOpensOnlyWhileNoRatingFlagIsSet(bool clicked, bool dismissed, bool shown, bool opens)
    {
        // The flags have to be in place before the frames run, since the sequence reads them on
        // its way to the download.
        _ui.Player.RateUsClicked = clicked;
        _ui.Player.RateUsDismissed = dismissed;
        _ui.Player.RateUsShowedInSession = shown;
        OpenDownload(freeBytes: 10 * MiB);
        _ui.Frames(2);

        Assert.Equal(opens, Manager.GetView(_ui.Store.RateUsPopup.Asset!) != null);
        // Opening the prompt sets the session flag itself, while a prompt held back by another
        // flag leaves it unset.
        Assert.Equal(shown || opens, _ui.Player.RateUsShowedInSession);
    }

    [Fact]
    public void TheShownFlagKeepsTheRatingPromptFromASecondOpening()
    {
        var first = OpenDownload(freeBytes: 10 * MiB);
        _ui.Frames(2);
        Manager.Hide(_ui.Store.RateUsPopup.Asset!);
        // Ends the first screen so that only the second one runs; the player, and with it the
        // session flag, is shared by both.
        first.SceneObject.Destroy();
        _ui.Frames(2);

        OpenDownload(freeBytes: 10 * MiB);
        _ui.Frames(2);
        Assert.Null(Manager.GetView(_ui.Store.RateUsPopup.Asset!));
        // The second load proves that the sequence went past the prompt instead of stopping in
        // front of it.
        Assert.Equal(2, _downloads.Loads);
    }

    [Theory]
    [InlineData(6 * MiB, false)]
    [InlineData(7 * MiB, true)]
    public void ADiskWithoutMoreThanTwiceTheDownloadFreeStopsWithABoxThatCannotBeClosed(long freeBytes, bool downloads)
    {
        _downloads.Bytes = 3 * MiB;
        // Keeps the rating prompt out of the way, so the warning is the only popup in question.
        _ui.Player.RateUsClicked = true;
        OpenDownload(freeBytes);
        _ui.Frames(3);

        // The limit is strict: 3 MiB need more than 6 MiB free, so exactly 6 stops and 7 goes on.
        Assert.Equal(downloads ? 1 : 0, _downloads.Loads);
        var box = Manager.GetView<WarningView>(_ui.Store.WarningPopup.Asset!);
        Assert.Equal(!downloads, box != null);
        if (box != null)
        {
            Assert.Equal($"Not enough free disk space. Needed at least {Mb("6.00")}", box.SceneObject.Find("Panel/Message")!.GetComponent<TextElement>()!.Text);
            Assert.False(box.SceneObject.Find("Panel/Close")!.ActiveSelf);
            Assert.False(box.SceneObject.Find("Panel/OK")!.ActiveSelf);
            _ui.Frames(30);
            // A poll would log a line beginning with progress 0. Its absence over half a second
            // shows that the sequence really ended at the box.
            Assert.DoesNotContain(_log.Lines, l => l.Message.StartsWith("[dwnldview] 0", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AFailedPreparationIsLoggedAndLeavesTheScreenAsItWas()
    {
        _downloads.PrepareFailure = new InvalidOperationException("no manifest");
        var view = OpenDownload(freeBytes: 10 * MiB);
        _ui.Frames(3);

        Assert.Equal(0, _downloads.Loads);
        Assert.Equal(0f, view.Shown);
        // Only the exception's message is logged, and the failure does not escape into the frame
        // loop.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message == "[dwnldview] no manifest");
    }

    [Fact]
    public void ClosingTheScreenCancelsTheDownloadItStarted()
    {
        var view = OpenDownload(freeBytes: 10 * MiB);
        _ui.Frames(2);
        Assert.False(_downloads.LoadCancellation.IsCancellationRequested);

        view.SceneObject.Destroy();
        _ui.Frames(2);
        // The fake keeps the token it was given, so it can still be asked after the screen is
        // gone.
        Assert.True(_downloads.LoadCancellation.IsCancellationRequested);
        Assert.Equal(0, _restores);
    }

    [Fact]
    public void AFiveSecondLoadingStartsAtFivePercentAndALongerTimeSlowsItWithoutGoingBack()
    {
        var view = OpenLoading(5f);
        // OpenLoading has run only two frames, less than one per cent of five seconds, so the 5 is
        // a floor and not elapsed time.
        Assert.Equal(5, view.Percentage);
        Assert.Equal("5%", Text(view, "Percent"));
        Assert.Equal(0.05f, view.SceneObject.Find("Bar/Fill")!.GetComponent<Image>()!.FillAmount, 5);

        _ui.Frames(150);
        // 150 frames are 2.5 of 5 seconds, about half; the range takes in the two frames run while
        // opening.
        Assert.InRange(view.Percentage, 49, 51);
        var half = view.Percentage;

        view.SetLoadingTime(10f);
        _ui.Frames(60);
        // After 3.5 of now 10 seconds the true share is 35 per cent, below what was already shown,
        // so the number waits.
        Assert.Equal(half, view.Percentage);
        _ui.Frames(240);
        // 7.5 of 10 seconds have passed; the share has overtaken the held value and counts again.
        Assert.InRange(view.Percentage, 74, 76);

        view.SetLoadingTime(5f);
        _ui.Frames(1);
        // Back at five seconds, the 7.5 already elapsed exceed the whole time, so one frame is
        // enough to finish.
        Assert.Equal(100, view.Percentage);
        Assert.Equal("100%", Text(view, "Percent"));
    }

    [Fact]
    public void ALoadingTimeOfZeroIsDoneAtTheFirstStep()
    {
        // A zero time must not spoil the elapsed share by a division; it counts as complete.
        var view = OpenLoading(0f);
        _ui.Frames(1);
        Assert.Equal(100, view.Percentage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBackgroundIsOneOfThePicturesAndStaysWithoutAny(bool pictures)
    {
        var config = _ui.Store.LoadingScreen.Asset!;
        Manager.Show<LoadingScreenView>(config, v =>
        {
            if (!pictures)
            {
                // Emptied in the setup callback, before the view's first frame.
                v.Backgrounds = [];
            }
        });
        _ui.Frames(1);
        var view = Manager.GetView<LoadingScreenView>(config)!;
        var background = view.SceneObject.Find("Background")!.GetComponent<Image>()!;
        // A marker that is no picture's name: if the view chooses one it is overwritten, and with
        // nothing to choose from it must survive.
        background.Sprite = "before";
        var offered = view.Backgrounds;
        _ui.Frames(1);

        if (pictures)
        {
            Assert.Contains(background.Sprite, offered);
        }
        else
        {
            Assert.Equal("before", background.Sprite);
        }
    }

    [Fact]
    public void ThePanicScreenShowsThePanicTextAndItsButtonRestarts()
    {
        var graph = new StateGraph();
        var restarts = 0;
        var panic = new PanicService(graph.Manager, () => restarts++);
        // The panic comes before the screen exists, so the view has to take the text from the
        // service and cannot depend on hearing an event.
        panic.OnPanic("Connection error!\nGame will restart...");
        var view = _ui.Host.Scenes.Instantiate("ui/PanicScreen", Manager.SceneObject).GetComponent<PanicView>()!;
        // Instantiated without the container, so the service is handed over before the first frame
        // runs.
        view.Inject(panic);
        _ui.Frames(2);

        Assert.Equal("Connection error!\nGame will restart...", Text(view, "Message"));
        _ui.Click(view.SceneObject.Find("Restart")!);
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void TheSpinnerTurnsClockwiseAtItsSpeedWhileItRotates()
    {
        var spinner = _ui.Host.Scenes.CreateScene("spinner").CreateObject("Spinner");
        var rect = spinner.AddComponent<RectTransform>();
        var view = spinner.AddComponent<AssetLoadingView>();
        _ui.Frames(30);
        // Thirty frames are half a second, so the speed is 450 degrees a second; a negative angle
        // is clockwise.
        Assert.Equal(-225f, rect.Rotation, 2);

        view.Rotate = false;
        _ui.Frames(10);
        Assert.Equal(-225f, rect.Rotation, 2);
        view.Show(false);
        Assert.False(spinner.ActiveSelf);
    }

    /// <summary>
    /// Attribute data must be constant, but the screen writes numbers in the current culture. This
    /// turns "6.00" into "6,00" where a comma is the decimal sign.
    /// </summary>
    private static string Mb(string invariant) => double.Parse(invariant, CultureInfo.InvariantCulture).ToString("0.00", CultureInfo.CurrentCulture);

    private static string Text(BehaviourView view, string path) => view.SceneObject.Find(path)!.GetComponent<TextElement>()!.Text;

    // The template as the view manager would open it, with stand-ins for the congratulations and the store.
    private ContentDownloadingView OpenDownload(long freeBytes)
    {
        var view = _ui.Host.Scenes.Instantiate("ui/ContentDownloadingScreen", Manager.SceneObject).GetComponent<ContentDownloadingView>()!;
        // No frame runs in here, so a test can still change the fake after opening. The
        // congratulations finish at once and never hold the sequence up.
        view.Use(_downloads, Manager, new DiskCheckerService(() => freeBytes), _ui.Player, () =>
        {
            _congratulations++;
            return Task.CompletedTask;
        }, () => _restores++);
        return view;
    }

    private LoadingScreenView OpenLoading(float seconds)
    {
        Manager.ShowLoadingScreen(seconds);
        // These two frames already count towards the loading time.
        _ui.Frames(2);
        return Manager.GetView<LoadingScreenView>(_ui.Store.LoadingScreen.Asset!)!;
    }

    /// <summary>A download whose numbers the test sets; it runs until the test gives it an end status.</summary>
    private sealed class FakeDownloads : ContentDownloadingManager
    {
        public long Bytes { get; set; }

        public long Downloaded { get; set; }

        public float Fraction { get; set; }

        public Exception? PrepareFailure { get; set; }

        public int Loads { get; private set; }

        public CancellationToken LoadCancellation { get; private set; }

        public override long BytesToDownload => Bytes;

        public override long DownloadedBytes => Downloaded;

        public override float Progress => Fraction;

        /// <summary>
        /// Call it only after the load has begun, because LoadContentAsync sets the status to
        /// InProgress and would overwrite an earlier one.
        /// </summary>
        public void Status(AsyncOperationStatus status) => ProgressStatus = status;

        public override Task PrepareLoadContentAsync(CancellationToken cancellation) =>
            PrepareFailure is { } failure ? Task.FromException(failure) : Task.CompletedTask;

        public override Task LoadContentAsync(CancellationToken cancellation)
        {
            Loads++;
            LoadCancellation = cancellation;
            ProgressStatus = AsyncOperationStatus.InProgress;
            // The task is complete while the status still says InProgress, so a screen that merely
            // awaited it would finish too early.
            return Task.CompletedTask;
        }
    }
}
