/*
 * Drives the immediate-mode debug GUI through a real GameHost with scripted input, then checks
 * what the controls return and which quads land on the draw list. A test assigns its drawing code
 * to the shared Drawer, sets the pointer or wheel for the next frame and runs that frame. The host
 * then calls the Drawer back, and the results come out through captured locals and Gui.DrawList.
 * Control positions count down from the top of the window, whereas the draw list counts up from
 * the bottom. Since clicks depend on the frames before, the order of the Pointer calls matters.
 */
using System.Numerics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Rendering;

public sealed class DebugGuiTests : IDisposable
{
    private readonly ScriptedInputBackend _input = new();
    private readonly GameHost _host;
    private readonly Drawer _drawer = new();

    /// <summary>
    /// Registers one drawer for the whole test; the tests swap its Draw delegate instead of adding
    /// drawers. xUnit makes a new instance per test case, so no pointer state or scroll carries
    /// over.
    /// </summary>
    public DebugGuiTests()
    {
        _host = new GameHost(new SceneLibrary(null), _input);
        _host.DebugGui.Add(_drawer);
    }

    private DebugGui Gui => _host.DebugGui;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The button spans x 10 to 110 and y 10 to 40 in the window, so the points at x = 300 lie
    /// beside it.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool> Presses => new()
    {
        { "pressed and released on it", new Vector2(50, 20), new Vector2(60, 25), true },
        { "pressed on it, released beside it", new Vector2(50, 20), new Vector2(300, 25), false },
        { "pressed beside it, released on it", new Vector2(300, 20), new Vector2(50, 25), false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void AButtonIsClickedWhenThePointerIsReleasedOverItAfterPressingOnIt(string why, Vector2 down, Vector2 up, bool clicked)
    {
        var clicks = 0;
        _drawer.Draw = g => clicks += g.Button(new UiRect(10, 10, 100, 30), "OK") ? 1 : 0;

        // Hovering first with the button up makes the next frame a true press at this point.
        Pointer(down, pressed: false);
        Pointer(down, pressed: true);
        // Moves while still held, so the release happens at the new place and not during the move.
        Pointer(up, pressed: true);
        Pointer(up, pressed: false);
        // One more frame with nothing changed: a release may not count as a click twice.
        Pointer(up, pressed: false);

        Assert.True((clicks == 1) == clicked, why);
        // The check above would accept two clicks where none is expected; this one rules that out.
        Assert.InRange(clicks, 0, 1);
    }

    /// <summary>
    /// The area starts at y = 50 and the space adds 10, so the buttons span 60 to 100 and 100 to
    /// 140. The first takes its given width of 200, the second the area's full 400.
    /// </summary>
    [Fact]
    public void ControlsStackDownAnAreaAndLandOnTheDrawListYUp()
    {
        var style = new DebugGuiStyle(Gui.Skin.Button) { FixedHeight = 40, Spacing = 0 };
        _drawer.Draw = g =>
        {
            g.BeginArea(new UiRect(100, 50, 400, 300));
            g.Space(10);
            g.BeginVertical();
            g.Button("first", style, 200);
            g.EndVertical();
            g.Button("second", style);
            g.EndArea();
        };

        Frame();

        var solids = Solids();
        Assert.Equal(2, solids.Count);
        // Window (100, 60) is the first button's top-left: 720 − 60 up from the bottom.
        Assert.Equal(new Vector2(100, 660), solids[0].P1);
        Assert.Equal(new Vector2(300, 620), solids[0].P3);
        Assert.Equal(new Vector2(100, 620), solids[1].P1);
        Assert.Equal(new Vector2(500, 580), solids[1].P3);
        // The clip is flipped as well: the area's bottom edge is at 50 + 300 = 350 down the
        // window, which is 720 − 350 = 370 up.
        Assert.All(solids, q => Assert.Equal(new UiRect(100, 370, 400, 300), Gui.DrawList.Clips[q.Clip]));
    }

    [Fact]
    public void TheWheelScrollsAViewNoFurtherThanItsContent()
    {
        var scroll = Vector2.Zero;
        var style = new DebugGuiStyle(Gui.Skin.Button) { FixedHeight = 50, Spacing = 0 };
        _drawer.Draw = g =>
        {
            // The view keeps no offset for the caller: the value returned must be passed in again
            // on the next frame.
            scroll = g.BeginScrollView(scroll, 200, 100);
            for (var i = 0; i < 4; i++)
            {
                g.Button("row", style);
            }

            g.EndScrollView();
        };

        Frame();
        _input.Next.PointerPosition = new Vector2(50, 50);
        _input.Next.Wheel = -1f;
        Frame();
        // One notch of the wheel moves the content by 40.
        Assert.Equal(40f, scroll.Y);

        _input.Next.Wheel = -10f;
        Frame();
        // Ten notches ask for 400 more, but four rows of 50 in a view 100 high leave only 200 −
        // 100 = 100 to scroll.
        Assert.Equal(100f, scroll.Y);

        _input.Next.Wheel = 0f;
        _input.Next.PointerPosition = new Vector2(50, 150);
        _input.Next.Wheel = -1f;
        Frame();
        Assert.Equal(100f, scroll.Y);
    }

    [Fact]
    public void ASelectionGridGivesTheCellClickedAndKeepsTheSelectionOtherwise()
    {
        string[] labels = ["one", "two", "three"];
        var style = new DebugGuiStyle(Gui.Skin.Button) { FixedHeight = 30, Spacing = 10 };
        var selected = 0;
        _drawer.Draw = g => selected = g.SelectionGrid(selected, labels, 1, style);

        Frame();
        // The cells are drawn in label order, and the selected one takes the active background.
        Assert.Equal(style.ActiveBackground, Solids()[0].Color);
        Assert.Equal(style.Background, Solids()[1].Color);

        // The third cell spans 80..110 down the window.
        Pointer(new Vector2(20, 95), pressed: true);
        Pointer(new Vector2(20, 95), pressed: false);
        Assert.Equal(2, selected);

        // Below the last cell, which ends at 110: the grid must return the selection it was given.
        Pointer(new Vector2(20, 200), pressed: true);
        Pointer(new Vector2(20, 200), pressed: false);
        Assert.Equal(2, selected);
    }

    [Fact]
    public void TextIsDrawnWithTheInterfaceFontsCyrillicIncludedAndBoldTwice()
    {
        var plain = new DebugGuiStyle(Gui.Skin.Label) { FontSize = 20 };
        var bold = new DebugGuiStyle(plain) { Bold = true };
        _drawer.Draw = g =>
        {
            g.Label("Русский", plain);
            g.Label("Русский", bold);
        };

        Frame();

        var glyphs = Gui.DrawList.Quads.ToArray().Where(q => q.Texture.Kind == UiTextureKind.Glyph).ToList();
        // Seven letters drawn once plain and twice bold make 21 glyph quads. The plain label comes
        // first, so the first seven quads spell the word once.
        Assert.Equal(7 * 3, glyphs.Count);
        Assert.Equal("Русский".Select(c => (int)c), glyphs.Take(7).Select(q => q.Texture.CodePoint));
        Assert.Equal("DejaVuSans", Gui.DrawList.TextureName(glyphs[0].Texture.Id));
    }

    [Fact]
    public void ADisabledOrTintedControlIsFadedAndAnswersNoPointer()
    {
        var clicks = 0;
        // On a white background the tint comes through unchanged, so the quad shows the red tint
        // with the alpha halved for the disabled state.
        var style = new DebugGuiStyle(Gui.Skin.Button) { Background = Color.White };
        _drawer.Draw = g =>
        {
            g.Color = new Color(1, 0, 0);
            g.Enabled = false;
            clicks += g.Button(new UiRect(0, 0, 100, 100), string.Empty, style) ? 1 : 0;
        };

        Pointer(new Vector2(50, 50), pressed: true);
        Pointer(new Vector2(50, 50), pressed: false);

        Assert.Equal(0, clicks);
        Assert.Equal(new Color(1, 0, 0, 0.5f), Solids()[0].Color);
    }

    [Fact]
    public void APassOfTheSameShapeAllocatesNothing()
    {
        var scroll = Vector2.Zero;
        // Created outside the delegate, because an array made inside it would itself count as an
        // allocation in each pass.
        string[] labels = ["UI Windows", "Race", "Language"];
        var selected = 1;
        _drawer.Draw = g =>
        {
            g.BeginArea(new UiRect(0, 0, 1280, 720), g.Skin.Box);
            g.ImageButton(new UiRect(0, 0, 90, 75), "ui/debug/panel");
            scroll = g.BeginScrollView(scroll, 200, 300);
            selected = g.SelectionGrid(selected, labels, 1);
            g.EndScrollView();
            g.Label("Русский");
            g.Button("Finish race", width: 350);
            g.EndArea();
        };
        _input.Next.PointerPosition = new Vector2(40, 40);
        // Runs once before measuring, so that what the first pass has to set up is not counted.
        Frame();

        Assert.Equal(0, Allocations.SteadyState(Frame));
    }

    /// <summary>
    /// Keeps the drawing order, so an index into the result matches the order of the controls;
    /// glyphs and images are left out.
    /// </summary>
    private List<UiQuad> Solids() => [.. Gui.DrawList.Quads.ToArray().Where(q => q.Texture.Kind == UiTextureKind.Solid)];

    /// <summary>
    /// One call is one frame: the state is set first and then seen by the frame that runs.
    /// </summary>
    private void Pointer(Vector2 at, bool pressed)
    {
        _input.Next.PointerPosition = at;
        _input.Next.SetButton(MouseButton.Left, pressed);
        Frame();
    }

    private void Frame() => _host.RunFrame(1.0 / 60);

    private sealed class Drawer : IDebugGuiDrawer
    {
        /// <summary>
        /// Starts as a delegate that does nothing, so frames can run before a test has set its own.
        /// </summary>
        public Action<DebugGui> Draw { get; set; } = _ => { };

        public void OnGui(DebugGui gui) => Draw(gui);
    }
}
