using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.States;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Root;

/// <summary>The intro of an installation that has not seen it, on two runs of the game over one persistent folder.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class IntroOnceTests
{
    [Fact]
    public void TheIntroPlaysOnItsOwnSceneThenASecondRunSkipsIt()
    {
        using var folder = new TempFolder();
        using (var first = new GameRootRig(persistentFolder: folder.Path))
        {
            var loaded = new List<string>();
            first.Host.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
            var root = first.Start();
            var settings = root.Container.Resolve<ClientSettings>();

            // Once the save has loaded: an installation that has not played the intro.
            root.Container.Resolve<IGameEventListener>().Subscribe<ServicesAreReadyGameEvent>(_ => settings.IntroPlayed = false);

            Assert.True(first.RunUntil(() => first.States.ActiveState is MetaState, 1200), string.Join("\n", first.Messages.TakeLast(20)));
            Assert.Contains("GameState Enter 'IntroState'", first.Messages);
            Assert.Equal(["Launch", "Boot", "Intro"], loaded.Take(3));
            Assert.True(settings.IntroPlayed);
        }

        using var second = new GameRootRig(persistentFolder: folder.Path);
        second.Start();
        Assert.True(second.RunUntil(() => second.States.ActiveState is MetaState, 1200));
        Assert.DoesNotContain("GameState Enter 'IntroState'", second.Messages);
    }
}
