using Veltrand.Engine.Scenes;

namespace Veltrand.Desktop.Tests;

public class GameComponentTests
{
    // The program's own code names no game type, so nothing loads the game's assembly before a scene asks for it.
    [Fact]
    public void ScenesOfTheProgramFindTheGamesComponentsByName()
    {
        Assert.True(ComponentTypes.TryResolve("Identifiable", out var type, out var problem), problem);
        Assert.Equal("Veltrand.Game", type.Assembly.GetName().Name);
    }
}
