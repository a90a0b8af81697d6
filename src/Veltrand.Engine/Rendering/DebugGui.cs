using System.Numerics;
using System.Runtime.CompilerServices;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Text;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// The immediate-mode debug interface of one scene manager. Once a frame (<see cref="Run"/>, after the interface's
/// layout) every registered <see cref="IDebugGuiDrawer"/> calls controls that both lay themselves out and answer the
/// pointer: areas, vertical groups and space, labels, text and image buttons, a vertical scroll view and a
/// selection grid. Positions are window pixels from the top left; the pass builds <see cref="DrawList"/> (the
/// toolkit's quads, y up) that the renderer draws over everything. The left mouse button is the pointer, the wheel
/// scrolls. A pass of the same shape allocates nothing. Main thread only.
/// </summary>
public sealed partial class DebugGui
{
    private const float WheelStep = 40f;

    private static readonly ConditionalWeakTable<SceneManager, DebugGui> Guis = [];

    private readonly List<IDebugGuiDrawer> _drawers = [];
    private readonly List<DebugLabel> _labels = [];
    private readonly List<DebugGuiControl> _controls = [];
    private FontLibrary? _fonts;
    private Vector2 _pointer;
    private bool _pressed;
    private bool _released;
    private float _wheel;
    private int _nextId;
    private int _activeId;

    private DebugGui()
    {
    }

    /// <summary>The colour labels without a style take; reset to white before each drawer.</summary>
    public Color ContentColor { get; set; } = Color.White;

    /// <summary>Tints everything drawn, backgrounds and text; reset to white before each drawer.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Off: controls are drawn faded and answer no pointer; reset to on before each drawer.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The styles controls take unless given one.</summary>
    public DebugGuiSkin Skin { get; } = new();

    /// <summary>The window in pixels during the pass.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280f, 720f);

    /// <summary>The fonts text is measured and drawn with; the host gives the interface's.</summary>
    public FontLibrary Fonts
    {
        get => _fonts ??= new FontLibrary();
        set => _fonts = value;
    }

    /// <summary>What the last pass drew.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>The labels of the last pass, in order, with their place in the window.</summary>
    public IReadOnlyList<DebugLabel> Labels => _labels;

    /// <summary>The buttons and grid cells of the last pass, in order, with their window rectangles (where a scripted pointer clicks).</summary>
    public IReadOnlyList<DebugGuiControl> Controls => _controls;

    /// <summary>The first control of the last pass showing <paramref name="text"/> (a text or a sprite name), or null.</summary>
    public DebugGuiControl? FindControl(string text)
    {
        foreach (var control in _controls)
        {
            if (control.Text == text)
            {
                return control;
            }
        }

        return null;
    }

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

    /// <summary>A pass without a pointer (tools and tests): every drawer lays out afresh; gives the labels.</summary>
    public IReadOnlyList<DebugLabel> Layout()
    {
        Run(null, ScreenSize);
        return _labels;
    }

    /// <summary>
    /// One pass for a window of <paramref name="screenSize"/> pixels with the pointer of <paramref name="input"/>
    /// (none: nothing is hovered or clicked); the host runs it once a frame.
    /// </summary>
    public void Run(InputState? input, Vector2 screenSize)
    {
        _labels.Clear();
        _controls.Clear();
        DrawList.Clear();
        DrawList.ScreenSize = screenSize;
        ScreenSize = screenSize;
        _pointer = input?.PointerPosition ?? new Vector2(float.NaN, float.NaN);
        _pressed = input?.WasPressed(MouseButton.Left) ?? false;
        _released = input == null || !input.IsDown(MouseButton.Left);
        _wheel = input?.Wheel ?? 0f;
        _nextId = 0;
        _textSlot = 0;
        _scrollSlot = 0;
        if (_drawers.Count == 0)
        {
            _activeId = 0;
            return;
        }

        for (var i = 0; i < _drawers.Count; i++)
        {
            ContentColor = Color.White;
            Color = Color.White;
            Enabled = true;
            _groups.Clear();
            _groups.Add(new Group(0f, 0f, screenSize.X, -1, new UiRect(0f, 0f, screenSize.X, screenSize.Y), -1));
            _drawers[i].OnGui(this);
        }

        ContentColor = Color.White;
        Color = Color.White;
        Enabled = true;
        if (_released)
        {
            _activeId = 0;
        }
    }
}
