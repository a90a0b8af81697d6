/*
 * Checks that the intro scene reports its end exactly once, by timeout or by key press, using a
 * counter that the constructor subscribes to the harness's broker before it adds and injects the
 * scene.
 */
using Veltrand.Engine.Input;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.UIBase;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.GamePlay.States;

[Collection(DataBaseCollection.Name)]
public sealed class IntroSceneTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private int _finished;

    public IntroSceneTests()
    {
        _ui.Broker.Subscribe<IntroFinishedGameEvent>(_ => _finished++);
        var intro = _ui.Host.Scenes.CreateObject("Intro").AddComponent<IntroScene>();
        intro.Inject(_ui.Broker, _ui.Host.Input);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void TheIntroEndsOnceAfterItsSeconds()
    {
        _ui.Frames(170);
        Assert.Equal(0, _finished);

        _ui.Frames(30);

        Assert.Equal(1, _finished);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    public void AKeyEndsTheIntroAtOnce(Key key)
    {
        _ui.Frames(5);
        _ui.Tap(key);
        Assert.Equal(1, _finished);

        // Two hundred frames are enough for the timed ending above, so a timer left running after
        // the key would raise the count to 2.
        _ui.Frames(200);
        Assert.Equal(1, _finished);
    }
}
