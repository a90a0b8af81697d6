/*
 * Loads the shipped "l10n" scene into a real scene manager and drives frames until its texts turn
 * from English to Russian. The test never changes the language itself; it only runs frames and
 * watches. The data folder and the current manager are process-wide, so the constructor sets both
 * and Dispose replaces both.
 */
using System.Diagnostics;
using Veltrand.Core.l10n;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.Core.l10n;

/// <summary>The shipped "l10n" scene, run headless: its texts follow the language as it cycles.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class L10nSceneTests : IDisposable
{
    private static readonly string Content = Path.Combine(DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!, "content");
    private readonly FrameScheduler _scheduler = new();
    private readonly FrameLoop _loop = new();
    private readonly SceneManager _scenes;
    private readonly string _previousFolder = LocalizationUtils.DataFolder;

    public L10nSceneTests()
    {
        _scenes = new SceneManager(_loop, new SceneLibrary(Path.Combine(Content, "scenes")));
        // The folder must be set before Init, which reads its tables from there.
        LocalizationUtils.DataFolder = Content;
        LocalizationManager.Reset(new FakeLocalizationPlatform(stored: "English")).Init();
    }

    public void Dispose()
    {
        LocalizationManager.Reset(new DefaultLocalizationPlatform(null));
        LocalizationUtils.DataFolder = _previousFolder;
        _scenes.Dispose();
    }

    [Fact]
    public void TextsChangeWhenTheLanguageChanges()
    {
        using var mainThread = _scheduler.Install();
        var scene = _scenes.LoadScene("l10n");
        var greeting = scene.Find("Greeting")!.GetComponent<TextElement>()!;
        var notice = scene.Find("Notice")!.GetComponent<TextElement>()!;
        var car = scene.Find("Cars")!.GetComponent<TextElement>()!;
        Frame();
        Assert.Equal("Hello, racer!", greeting.Text);
        Assert.Equal("Kestrel", car.Text);

        // The time limit turns a scene that never switches into a failed assertion instead of a
        // hang. The loop stops at the first change of the greeting and no frame follows, so the
        // other two texts must have changed by then as well.
        var clock = Stopwatch.StartNew();
        while (greeting.Text == "Hello, racer!" && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Frame();
            Thread.Sleep(1);
        }

        Assert.Equal("Привет, гонщик!", greeting.Text);
        Assert.Equal("Ошибка соединения!\nИгра перезапустится...", notice.Text);
        Assert.Equal("Кестрел", car.Text);
    }

    /// <summary>
    /// Passes fixed time steps, whatever the real time between calls.
    /// </summary>
    private void Frame()
    {
        _loop.RunFrame(1.0 / 60);
        _scheduler.Update(TimeSpan.FromMilliseconds(16));
    }
}
