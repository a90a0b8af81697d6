/*
 * Checks that GuiUtil changes the GUI state only while the passed action draws: DrawColor puts the
 * earlier colour back even when the action throws, and ReadOnly puts the earlier enabled state
 * back even when nested.
 */
using Veltrand.AbTestTool;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Game.Tests.AbTestTool;

public sealed class GuiUtilTests : IDisposable
{
    private readonly GameHost _host = new(new SceneLibrary(null));

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrawColorTintsThePartAndRestoresTheColourAfterIt(bool throws)
    {
        var gui = _host.DebugGui;
        gui.Color = Color.Yellow;
        Color inside = default;

        var run = () => GuiUtil.DrawColor(gui, Color.Red, () =>
        {
            inside = gui.Color;
            if (throws)
            {
                throw new InvalidOperationException("drawing failed");
            }
        });

        if (throws)
        {
            Assert.Throws<InvalidOperationException>(run);
        }
        else
        {
            run();
        }

        // The variable starts as the default colour, so finding red here also proves that the
        // action ran.
        Assert.Equal(Color.Red, inside);
        Assert.Equal(Color.Yellow, gui.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReadOnlyDisablesThePartAndRestoresTheEnabledState(bool enabledBefore)
    {
        var gui = _host.DebugGui;
        gui.Enabled = enabledBefore;
        bool? inside = null;

        // The inner call starts with the GUI already disabled. With false beforehand, the last
        // check fails if ReadOnly simply enables the GUI at its end.
        GuiUtil.ReadOnly(gui, () => GuiUtil.ReadOnly(gui, () => inside = gui.Enabled));

        Assert.False(inside);
        Assert.Equal(enabledBefore, gui.Enabled);
    }
}
