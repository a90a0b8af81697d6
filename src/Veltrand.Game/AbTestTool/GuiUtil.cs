using Veltrand.Engine.Rendering;

namespace Veltrand.AbTestTool;

/// <summary>Runs a part of a debug view with a temporary tint or with its controls disabled, restoring the setting even when the part throws.</summary>
public static class GuiUtil
{
    public static void DrawColor(DebugGui gui, Color color, Action draw)
    {
        ArgumentNullException.ThrowIfNull(gui);
        ArgumentNullException.ThrowIfNull(draw);
        var before = gui.Color;
        gui.Color = color;
        try
        {
            draw();
        }
        finally
        {
            gui.Color = before;
        }
    }

    public static void ReadOnly(DebugGui gui, Action draw)
    {
        ArgumentNullException.ThrowIfNull(gui);
        ArgumentNullException.ThrowIfNull(draw);
        var before = gui.Enabled;
        gui.Enabled = false;
        try
        {
            draw();
        }
        finally
        {
            gui.Enabled = before;
        }
    }
}
