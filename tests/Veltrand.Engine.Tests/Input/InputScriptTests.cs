/*
 * Tests timed input scripts, from their text through parsing to the snapshots they fill. A parsed
 * script is applied to a snapshot for a given frame number, and the outcome is read from that
 * snapshot or through an InputState that polled it. Other tests cover which typed characters reach
 * the state, how a bad line is reported, and how an overlay backend holds a script back until an
 * object appears.
 */
using System.Numerics;
using Veltrand.Engine.Input;

namespace Veltrand.Engine.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void AChangeHoldsFromItsFrameUntilTheNextChangeOfItsControl()
    {
        // Lines need not be in frame order: the touch at 5 comes after the stick at 6.
        var script = InputScript.Parse("""
            # open the menu
            2 key Enter down
            4 key Enter up
            3 pad South down
            5 mouse 10 20 down
            6 stick 0.5 -1
            5 touch 300 40 down
            6 touch 320 40 up
            9 end
            """);
        var states = new List<(bool Enter, float South, bool Mouse, bool Pad)>();
        for (var frame = 0; frame < 7; frame++)
        {
            // A fresh snapshot and state per frame carry nothing over, so a held key must come
            // from the script itself: Enter, pressed at 2, has to be written again at 3.
            var snapshot = new InputSnapshot();
            script.Apply(frame, snapshot);
            var state = new InputState(new ScriptedInputBackend([snapshot]));
            state.Poll();
            states.Add((state.IsDown(Key.Enter), state.GetGamepadButton(GamepadButton.South), state.IsDown(MouseButton.Left), state.IsGamepadConnected));
            if (frame == 6)
            {
                Assert.Equal(new Vector2(10, 20), state.PointerPosition);
                Assert.Equal(-1f, state.GetGamepadAxis(GamepadAxis.LeftStickY));
                Assert.Equal((false, new Vector2(320, 40)), (state.IsSecondTouchDown, state.SecondTouchPosition));
            }

            if (frame == 5)
            {
                Assert.Equal((true, new Vector2(300, 40)), (state.IsSecondTouchDown, state.SecondTouchPosition));
            }
        }

        Assert.Equal([false, false, true, true, false, false, false], states.Select(s => s.Enter));
        Assert.Equal([0f, 0f, 0f, 1f, 1f, 1f, 1f], states.Select(s => s.South));
        Assert.Equal([false, false, false, false, false, true, true], states.Select(s => s.Mouse));
        // The pad counts as connected from its first line, at frame 3, and stays so.
        Assert.Equal([false, false, false, true, true, true, true], states.Select(s => s.Pad));
        Assert.Equal(9, script.EndFrame);
        Assert.Null(script.WaitFor);
    }

    [Fact]
    public void TypedTextArrivesInItsFrameAloneWithItsSpaces()
    {
        var script = InputScript.Parse("2 type Иван  Petrov\n3 key Enter down");
        var typed = new List<string>();
        for (var frame = 0; frame < 4; frame++)
        {
            var snapshot = new InputSnapshot();
            script.Apply(frame, snapshot);
            typed.Add(snapshot.TypedCharacters.ToString());
        }

        // Unlike a held key, text is not repeated in frame 3, and both spaces between the words
        // survive.
        Assert.Equal(["", "", "Иван  Petrov", ""], typed);
    }

    [Fact]
    public void TypedCharactersSkipControlsAndBadCodePointsAndAreReadOnce()
    {
        var backend = new ScriptedInputBackend();
        backend.Next.Type("a\tb\n");
        backend.Next.Type(0x1F697);
        backend.Next.Type(-5);
        backend.Next.Type(0xD800);
        var state = new InputState(backend);
        state.Poll();
        // Tab and newline are dropped, as are -5 and the lone surrogate 0xD800, while 0x1F697 does
        // not fit in 16 bits and arrives as a surrogate pair.
        Assert.Equal("ab\U0001F697", state.TypedCharacters.ToString());
        state.Poll();
        Assert.Equal(string.Empty, state.TypedCharacters.ToString());
    }

    [Theory]
    [InlineData("x key Enter down", 1)]
    [InlineData("1 key Nothing down", 1)]
    [InlineData("1 key 7 down", 1)]
    [InlineData("\n\n2 pad South pressed", 3)]
    [InlineData("1 mouse 1 two", 1)]
    [InlineData("1 stick NaN 0", 1)]
    public void ALineThatIsNoChangeIsNamed(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith($"line {line}: ", e.Message);
    }

    [Fact]
    public void AWaitingScriptCountsFromTheFrameItsObjectAppears()
    {
        var script = InputScript.Parse("wait Menu\n0 key Escape down\n1 end");
        var menu = false;
        var backend = new ScriptedOverlayBackend(new NullInputBackend(), script, path => path == "Menu" && menu);
        var snapshot = new InputSnapshot();
        // The object is absent, so even the change at frame 0 is not applied.
        backend.Read(snapshot);
        Assert.False(snapshot.Keys[(int)Key.Escape]);
        menu = true;
        // This read is the script's frame 0; the next one is frame 1, where it ends.
        backend.Read(snapshot);
        Assert.True(snapshot.Keys[(int)Key.Escape]);
        Assert.False(backend.Ended);
        backend.Read(snapshot);
        Assert.True(backend.Ended);
    }
}
