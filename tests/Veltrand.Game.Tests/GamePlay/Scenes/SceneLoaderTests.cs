/*
 * Tests the order in which SceneLoader loads and unloads scenes, using the journal of
 * SceneUtilityHost, where "+" is a load and "-" an unload. Loader opens the menu scene and places
 * a configured loader in it, and the tests then run frames until its task ends or, for a load at
 * start, for a fixed number. The loader's own scene is unloaded partway through most of these
 * loads, and the remaining steps must still be carried out.
 */
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;

namespace Veltrand.Game.Tests.GamePlay.Scenes;

[Collection(ProcessWideStateCollection.Name)]
public sealed class SceneLoaderTests : IDisposable
{
    private readonly SceneUtilityHost _host = new("menu", "loading", "track", "hud", "music");

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, string[], bool, string[], string[]> Loads() => new()
    {
        // Main scene with a transition: the transition first, every open scene out, main, companions, transition out.
        { "track", ["hud", "music"], true, ["+loading", "-menu", "+track", "+hud", "+music", "-loading"], ["track", "hud", "music"] },
        // Without the transition the screen keeps what is left while the old scenes go.
        { "track", ["hud"], false, ["-menu", "+track", "+hud"], ["track", "hud"] },
        // Only companions: added to what is open, nothing unloaded, no transition.
        { " ", ["hud"], true, ["+hud"], ["menu", "hud"] },
        // The open main scene goes with the rest and comes back.
        { "menu", [], true, ["+loading", "-menu", "+menu", "-loading"], ["menu"] },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void ALoadSwapsTheOpenScenesInItsOrder(string main, string[] secondary, bool transition, string[] journal, string[] open)
    {
        var loader = Loader(main, secondary, transition);

        // RunUntil gives up quietly after 20 frames, so an unfinished load shows up as a journal
        // that is too short.
        _host.RunUntil(loader.LoadAsync());

        Assert.Equal(journal, _host.Journal);
        Assert.Equal(open, _host.Scenes.Scenes.Select(s => s.Name));
        if (!string.IsNullOrWhiteSpace(main))
        {
            Assert.Equal(main, _host.Scenes.ActiveScene!.Name);
        }

        Assert.False(_host.States.IsInPanic);
    }

    [Fact]
    public void AFailedStepTakesTheTransitionAwayAndPanicsNamingTheScene()
    {
        // The host has no scene called "nowhere". The main scene is already in by then and stays,
        // "music" after it is not tried, and the transition still goes.
        var loader = Loader("track", ["nowhere", "music"], true);

        _host.RunUntil(loader.LoadAsync());

        Assert.Equal(["+loading", "-menu", "+track", "-loading"], _host.Journal);
        Assert.True(_host.States.IsInPanic);
        Assert.Equal("The scene 'nowhere' could not be loaded", _host.Panic.PanicText);
    }

    [Fact]
    public void ALoaderMarkedToLoadAtStartLoadsByItself()
    {
        Loader("track", [], false, atStart: true);

        for (var i = 0; i < 5; i++)
        {
            _host.Host.RunFrame(1.0 / 60);
        }

        Assert.Equal(["-menu", "+track"], _host.Journal);
    }

    private SceneLoader Loader(string main, string[] secondary, bool transition, bool atStart = false)
    {
        var menu = _host.Scenes.LoadScene("menu");
        // Drops the "+menu" entry, so the journal holds just what the loader does.
        _host.Journal.Clear();
        var obj = menu.CreateObject("loader");
        // Kept inactive until the fields and services are set, so that activation, which starts a
        // load marked for it, finds them ready.
        obj.SetActive(false);
        var loader = obj.AddComponent<SceneLoader>();
        Set(loader, "_mainScene", main);
        Set(loader, "_secondaryScenes", secondary.ToList());
        Set(loader, "_needTransition", transition);
        Set(loader, "_loadAtStart", atStart);
        loader.Inject(_host.Service, _host.Panic);
        obj.SetActive(true);
        return loader;
    }

    /// <summary>
    /// Finds private fields by name, so renaming one in SceneLoader still compiles but makes
    /// GetField return null and the tests fail here.
    /// </summary>
    private static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);
}
