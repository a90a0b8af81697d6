using System.Runtime.CompilerServices;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// The debug overlay of one scene manager, drawn immediately: each time the renderer draws it, every registered
/// <see cref="IDebugGuiDrawer"/> lays out labels in vertical groups from the window's top-left, and the renderer
/// draws them over everything. The overlay is for developers; building its texts may allocate. Main thread only.
/// </summary>
public sealed class DebugGui
{
    private static readonly ConditionalWeakTable<SceneManager, DebugGui> Guis = [];

    private readonly List<IDebugGuiDrawer> _drawers = [];
    private readonly List<DebugLabel> _labels = [];
    private float _y;

    private DebugGui()
    {
    }

    /// <summary>The colour labels take unless their style says otherwise; reset to white before each draw.</summary>
    public Color ContentColor { get; set; } = Color.White;

    /// <summary>The labels of the last <see cref="Layout"/>.</summary>
    public IReadOnlyList<DebugLabel> Labels => _labels;

    public bool HasDrawers => _drawers.Count > 0;

    public static DebugGui Of(SceneManager scenes) => Guis.GetValue(scenes, static _ => new DebugGui());

    public void Add(IDebugGuiDrawer drawer)
    {
        if (!_drawers.Contains(drawer))
        {
            _drawers.Add(drawer);
        }
    }

    public void Remove(IDebugGuiDrawer drawer) => _drawers.Remove(drawer);

    /// <summary>Asks every drawer for its labels, afresh; the renderer calls it once a drawn frame.</summary>
    public IReadOnlyList<DebugLabel> Layout()
    {
        _labels.Clear();
        _y = 0f;
        for (var i = 0; i < _drawers.Count; i++)
        {
            ContentColor = Color.White;
            _drawers[i].OnGui(this);
        }

        ContentColor = Color.White;
        return _labels;
    }

    /// <summary>Opens a group; labels stack downwards whether grouped or not, so groups only mark the drawer's structure.</summary>
    public void BeginVertical()
    {
    }

    public void EndVertical()
    {
    }

    /// <summary>Adds a line below the last one; the default style takes <see cref="ContentColor"/>.</summary>
    public void Label(string? text, DebugGuiStyle? style = null)
    {
        var s = style ?? DebugGuiStyle.Default;
        _labels.Add(new DebugLabel(text ?? string.Empty, _y, s.FontSize, style == null ? ContentColor : s.TextColor));
        _y += s.FontSize * 1.25f;
    }
}
