using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;

namespace Veltrand.DebugPanel;

/// <summary>
/// The styles and rectangles the panel and its tabs share, made at the panel's first pass from the screen of that
/// moment and never updated; rectangles in window pixels, relative to the area they are drawn in.
/// </summary>
public sealed class TestGuiGraphics
{
    /// <summary>The interface the panel draws into; tabs draw into it too.</summary>
    public DebugGui Gui { get; set; } = null!;

    public DebugGuiSkin Skin { get; set; } = null!;

    public int ScreenHeight { get; set; }

    public int ScreenWidth { get; set; }

    public DebugGuiStyle FullStyle { get; set; } = DebugGuiStyle.Default;

    public DebugGuiStyle ToolbarButtonStyle { get; set; } = DebugGuiStyle.Default;

    public DebugGuiStyle TitleStyle { get; set; } = DebugGuiStyle.Default;

    public DebugGuiStyle TabButtonStyle { get; set; } = DebugGuiStyle.Default;

    public DebugGuiStyle LabelStyle { get; set; } = DebugGuiStyle.Default;

    public DebugGuiStyle SliderStyle { get; set; } = DebugGuiStyle.Default;

    public DebugGuiStyle ThumbStyle { get; set; } = DebugGuiStyle.Default;

    public UiRect FullRect { get; set; }

    public UiRect ToolbarRect { get; set; }

    public UiRect TabRect { get; set; }

    public UiRect TabTitleRect { get; set; }
}
