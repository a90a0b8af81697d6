/*
 * Tests two small scene components, one that asks the host to quit and one that carries its object
 * across scene loads.
 */
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;

namespace Veltrand.Game.Tests.GamePlay.Scenes;

[Collection(ProcessWideStateCollection.Name)]
public sealed class SceneCommandsTests : IDisposable
{
    private readonly SceneUtilityHost _host = new("menu", "track");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheExitCommandStopsTheHostAfterTheFrame()
    {
        var command = _host.Scenes.LoadScene("menu").CreateObject("exit").AddComponent<ExitGameCommand>();
        // Before Inject there is no lifecycle to notify, so the command must do nothing rather
        // than throw.
        command.ExitGame();
        Assert.False(_host.Host.QuitRequested);

        command.Inject(_host.Host.Lifecycle);
        command.ExitGame();
        Assert.True(_host.Host.QuitRequested);
    }

    [Fact]
    public void AKeptObjectOutlivesASingleLoad()
    {
        var kept = _host.Scenes.LoadScene("menu").CreateObject("music");
        kept.AddComponent<DontDestroy>();

        // A single load replaces the menu scene, which would take the object with it had it not
        // moved to KeptScene.
        _host.Scenes.LoadScene("track");

        Assert.False(kept.IsDestroyed);
        Assert.Same(_host.Scenes.KeptScene, kept.Scene);
    }
}
