/*
 * Pins the game's title to its exact text.
 */
using Veltrand.Core;

namespace Veltrand.Game.Tests.Core;

public class GameInfoTests
{
    [Fact]
    public void TitleIsTheGameName() => Assert.Equal("Veltrand", GameInfo.Title);
}
