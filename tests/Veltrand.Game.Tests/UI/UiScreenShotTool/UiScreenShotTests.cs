/*
 * Drives the static UiScreenShot queue through a GameHost that the tests step by hand at a
 * sixtieth of a second per frame, with no real clock. The constructor builds a screen with a red
 * and a green widget, and Environment() adds the offscreen canvas on which copies are captured. A
 * test asks for pictures, runs frames until Pending falls to zero, then reads the PNG files and
 * the captured log lines. SaveFolder and the queue are process-wide, so construction and disposal
 * both call Init.
 */
using System.Numerics;
using StbImageSharp;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.Tests.Shared;
using Veltrand.UI.UiScreenShotTool;

namespace Veltrand.Game.Tests.UI.UiScreenShotTool;

/// <summary>Screenshots of interface rectangles, headless: the flat capture stands in for the GPU's picture.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class UiScreenShotTests : IDisposable
{
    private readonly CapturingLogSink _log = new();
    private readonly IDisposable _logScope;
    private readonly TempFolder _temp = new();
    private readonly GameHost _host = new(new SceneLibrary(null), work: BackgroundWork.Inline);
    private readonly IDisposable _mainThread;
    private readonly RectTransform _red;
    private readonly RectTransform _green;

    public UiScreenShotTests()
    {
        _logScope = Log.BeginScope(_log);
        _mainThread = _host.Scheduler.Install();
        _host.Scenes.CreateScene("ui");
        var screen = _host.Scenes.CreateObject("Screen");
        screen.AddComponent<RectTransform>();
        screen.AddComponent<Canvas>();
        // The fractional size matters: 300.7 by 120.2 must come out as 300 by 120. Rounding to
        // nearest would give a width of 301, so this width tells truncation from rounding.
        _red = Widget(screen, "Red", new Vector2(300.7f, 120.2f), new Color(1f, 0f, 0f));
        _green = Widget(screen, "Green", new Vector2(80f, 40f), new Color(0f, 1f, 0f));
        UiScreenShot.SaveFolder = Path.Combine(_temp.Path, "Screenshots");
        // Empties the static queue, so requests left by an earlier test cannot hold up this one.
        UiScreenShot.Init();
    }

    /// <summary>
    /// Evaluated afresh at each use. The prefix filter keeps log lines from the host or engine out
    /// of the exact list comparisons.
    /// </summary>
    private IEnumerable<string> ToolLines => _log.Lines.Select(l => l.Message).Where(m => m.StartsWith("[UiScreenShot]", StringComparison.Ordinal));

    public void Dispose()
    {
        // Pending requests are dropped while the host still exists. The temporary folder goes
        // last, after whatever might still write into it.
        UiScreenShot.Init();
        _host.Dispose();
        _mainThread.Dispose();
        _logScope.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void TwoRequestsAreCapturedInTheOrderAskedEachAtItsSizeDeltasWholePixels()
    {
        var environment = Environment();
        // One frame has to run before a request, since requests made before the frames start are
        // refused with a log line.
        _host.RunFrame(1.0 / 60);

        UiScreenShot.MakeScreenShot("first", _red, 0f);
        UiScreenShot.MakeScreenShot("second", _green, 0f);

        // The second waits for the first: only one copy sits on the capture canvas.
        Assert.Equal(["ScreenShot [first]"], environment.Root.SceneObject.Children.Select(c => c.Name));
        // The request being captured still counts as pending, so the total is two and not one.
        Assert.Equal(2, UiScreenShot.Pending);
        RunUntilIdle();

        var first = Path.Combine(UiScreenShot.SaveFolder, "first.png");
        var second = Path.Combine(UiScreenShot.SaveFolder, "second.png");
        string[] oneCapture = ["[UiScreenShot]capture", "[UiScreenShot] end capture", "[UiScreenShot] on complete [Save]"];
        Assert.Equal(
            [.. oneCapture, $"[UiScreenShot] save screenshot [first] to [{first}]", .. oneCapture, $"[UiScreenShot] save screenshot [second] to [{second}]"],
            ToolLines);
        Assert.Equal((300, 120, (255, 0, 0, 255)), Decode(first));
        Assert.Equal((80, 40, (0, 255, 0, 255)), Decode(second));
        Assert.Empty(environment.Root.SceneObject.Children);
        // The capture works on a copy, so the widget on the screen must still be active
        // afterwards.
        Assert.True(_red.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void AWidgetFillsItsPictureWhateverItsPivot(float pivotX, float pivotY)
    {
        Environment();
        _green.Pivot = new Vector2(pivotX, pivotY);
        _host.RunFrame(1.0 / 60);

        UiScreenShot.MakeScreenShot("pinned", _green, 0f);
        RunUntilIdle();

        var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(UiScreenShot.SaveFolder, "pinned.png")), ColorComponents.RedGreenBlueAlpha);
        // Reads the green byte of each corner pixel, at (y * width + x) * 4 + 1. For (79, 39) in
        // an 80 by 40 picture that is 3199 * 4 + 1 = 12797. A picture shifted by the pivot would
        // leave at least one corner without full green.
        var corners = new[] { (0, 0), (79, 0), (0, 39), (79, 39) }.Select(c => image.Data[(((c.Item2 * image.Width) + c.Item1) * 4) + 1]);
        Assert.Equal([255, 255, 255, 255], corners);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 15)]
    public void TheCopyIsMadeAfterTheDelayInGameTime(float delay, int frames)
    {
        var environment = Environment();
        _host.RunFrame(1.0 / 60);

        UiScreenShot.MakeScreenShot("late", _red, delay);
        var waited = 0;
        // A delay of 0.25 seconds at 60 frames a second is 15 frames, while a delay of 0 makes the
        // copy inside the call, so the loop body does not run. The bound lets one frame too many
        // pass: a late copy ends with waited at frames + 1 and fails the assertion instead of
        // looping on.
        while (environment.Root.SceneObject.Children.Count == 0 && waited <= frames)
        {
            _host.RunFrame(1.0 / 60);
            waited++;
        }

        Assert.Equal(frames, waited);
        RunUntilIdle();
        Assert.True(File.Exists(Path.Combine(UiScreenShot.SaveFolder, "late.png")));
    }

    [Fact]
    public void WithoutAnEnvironmentTheHeadRequestStaysAndHoldsTheQueueUntilInit()
    {
        _host.RunFrame(1.0 / 60);
        UiScreenShot.MakeScreenShot("lost", _red, 0f);
        // The environment arrives after the first request has already failed. That request is not
        // retried, and it keeps its place at the head, so the second is not started either; five
        // frames add no further log line.
        Environment();
        UiScreenShot.MakeScreenShot("waiting", _green, 0f);
        RunFrames(5);

        Assert.Equal(["[UiScreenShot] missing object with screen shot environment."], ToolLines);
        Assert.Equal(2, UiScreenShot.Pending);
        Assert.False(Directory.Exists(UiScreenShot.SaveFolder));

        UiScreenShot.Init();
        Assert.Equal(0, UiScreenShot.Pending);
        UiScreenShot.MakeScreenShot("after", _green, 0f);
        RunUntilIdle();

        // Init discarded both earlier requests for good: neither "lost" nor "waiting" has left a
        // file.
        Assert.Equal(["after.png"], Directory.GetFiles(UiScreenShot.SaveFolder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BeforeTheFramesStartOrAfterTheyEndNothingIsQueued(bool afterTheEnd)
    {
        Environment();
        if (afterTheEnd)
        {
            _host.RunFrame(1.0 / 60);
            // The test's own Dispose will dispose the host again, so GameHost has to accept a
            // second call.
            _host.Dispose();
        }

        UiScreenShot.MakeScreenShot("idle", _red, 0f);

        Assert.Equal(["[UiScreenShot] can not be called outside of play mode."], ToolLines);
        Assert.Equal(0, UiScreenShot.Pending);
    }

    [Theory]
    [InlineData("card", true)]
    [InlineData("Offer card 02", true)]
    [InlineData("shop.offer", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../escape", false)]
    [InlineData("sub/name", false)]
    [InlineData("sub\\name", false)]
    [InlineData("/tmp/absolute", false)]
    [InlineData("c:name", false)]
    [InlineData("tab\tname", false)]
    [InlineData("nul\0name", false)]
    public void OnlyAPlainFileNameIsQueuedAnotherIsRefusedAndLogged(string name, bool plain)
    {
        Environment();
        _host.RunFrame(1.0 / 60);

        // The ten second delay, with no frame run afterwards, keeps an accepted request in the
        // queue. Pending can then be counted, and no folder is created for good names or bad.
        UiScreenShot.MakeScreenShot(name, _red, 10f);

        Assert.Equal(plain, UiScreenShot.IsPlainFileName(name));
        Assert.Equal(plain ? 1 : 0, UiScreenShot.Pending);
        Assert.Equal(plain ? [] : [$"[UiScreenShot] refused screenshot name [{name}]: not a plain file name"], ToolLines);
        Assert.False(Directory.Exists(UiScreenShot.SaveFolder));
    }

    private static RectTransform Widget(SceneObject parent, string name, Vector2 size, Color color)
    {
        var rect = parent.CreateChild(name).AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(-500f, 200f);
        rect.SceneObject.AddComponent<Image>().Color = color;
        return rect;
    }

    private static (int Width, int Height, (int R, int G, int B, int A) Centre) Decode(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        // Byte offset of the centre pixel, four bytes to a pixel. For 300 by 120 it is (60 * 300 +
        // 150) * 4 = 72600.
        var i = (((image.Height / 2) * image.Width) + (image.Width / 2)) * 4;
        return (image.Width, image.Height, (image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]));
    }

    private UiScreenShotEnvironment Environment()
    {
        var obj = _host.Scenes.CreateObject("Screenshots");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().Offscreen = true;
        return obj.AddComponent<UiScreenShotEnvironment>();
    }

    private void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _host.RunFrame(1.0 / 60);
        }
    }

    // Each capture takes a few frames; a bound keeps a lost one from running for ever.
    private void RunUntilIdle()
    {
        for (var i = 0; i < 20 && UiScreenShot.Pending > 0; i++)
        {
            _host.RunFrame(1.0 / 60);
        }

        // This frame runs even when the queue emptied early, making 21 frames at most. The
        // assertion after it turns a stuck request into a failure here, before a test looks for
        // its file.
        _host.RunFrame(1.0 / 60);
        Assert.Equal(0, UiScreenShot.Pending);
    }
}
