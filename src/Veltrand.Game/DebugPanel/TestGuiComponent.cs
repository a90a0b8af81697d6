using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Application;
using DiContainer = Veltrand.Engine.DependencyInjection.DiContainer;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.DebugPanel;

/// <summary>
/// The developer panel over the running game: a small image button at the left edge, 150 pixels down, opens it over
/// the whole screen with the tabs' labels in a column on the left and the selected tab on the right; the same image
/// top-left closes it. While open, a full-screen blocker keeps touches off the game's interface. Styles, rectangles
/// and tabs are made at the first pass and keep the screen size of that moment. Main thread only.
/// </summary>
public sealed partial class TestGuiComponent : Component, IDebugGuiDrawer
{
    /// <summary>The image of the open and close button when the scene names none.</summary>
    public const string DefaultButtonSprite = "ui/debug/panel";

    private const int MinButtonCount = 70;

    [SerializeField]
    private int _buttonHeightProportion = 3;

    [SerializeField]
    private int _buttonWidthProportion = 8;

    [SerializeField]
    private string _textureForButton = DefaultButtonSprite;

    [SerializeField]
    private SceneObject? _raycastBlocker = null;

    [SerializeField]
    private int _widthStaticColumns = 225;

    private readonly FunctionTabContainer _tabs = new();
    private readonly TestGuiGraphics _graphics = new();
    private DebugGuiStyle? _style;
    private Vector2 _toolbarScroll;
    private int _currentTab;
    private bool _opened;
    private Camera? _camera;
    private int _countButton = 1;
    private bool _firstInit;

    private DiContainer? _container;
    private UIViewManager? _viewManager;
    private IGameEventSender? _events;
    private MetaPlayer? _player;
    private ClientSettings? _settings;

    public bool IsOpened => _opened;

    public int CurrentTab => _currentTab;

    public FunctionTabContainer Tabs => _tabs;

    public TestGuiGraphics Graphics => _graphics;

    /// <summary>The nominal number of buttons the sizes are laid out for; raised to 70 at the first opening.</summary>
    public int CountButton => _countButton;

    public int ButtonHeight { get; private set; }

    public int ButtonWidth { get; private set; }

    public int ButtonNumInColumn { get; private set; }

    /// <summary>The full-screen blocker, active while the panel is open.</summary>
    public SceneObject? RaycastBlocker => _raycastBlocker;

    [Inject]
    public void Construct(DiContainer container, UIViewManager viewManager, IGameEventSender events, MetaPlayer player, KyAdsManager ads, ClientSettings settings)
    {
        _container = container;
        _viewManager = viewManager;
        _events = events;
        _player = player;
        _settings = settings;

        // For tabs that show adverts; none of the placed ones does.
        _ = ads;
    }

    public void OnGui(DebugGui gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        if (!_firstInit)
        {
            FirstInit(gui);
        }

        if (!_opened)
        {
            if (gui.ImageButton(new UiRect(0, 150, 90, 90), _textureForButton, _style))
            {
                EnableTestGUI(true);
            }

            return;
        }

        gui.BeginArea(_graphics.FullRect, _graphics.FullStyle);
        if (gui.ImageButton(new UiRect(0, 0, 90, 75), _textureForButton, _style))
        {
            EnableTestGUI(false);
        }

        gui.BeginArea(_graphics.ToolbarRect);
        _toolbarScroll = gui.BeginScrollView(_toolbarScroll, gui.ScreenSize.X * 0.15f, gui.ScreenSize.Y - 95f);
        var selected = gui.SelectionGrid(_currentTab, _tabs.GetLabels(), 1, _graphics.ToolbarButtonStyle);
        gui.EndScrollView();
        gui.EndArea();
        SelectTab(selected);

        gui.BeginArea(_graphics.TabRect);
        gui.Label(_graphics.TabTitleRect, _tabs.GetLabel(_currentTab), _graphics.TitleStyle);
        gui.Space(_graphics.TabTitleRect.Height);
        _tabs.Draw(_currentTab);
        gui.EndArea();
        gui.EndArea();
    }

    /// <summary>Opens or closes the panel; the same state again changes nothing.</summary>
    public void EnableTestGUI(bool enable)
    {
        if (enable == _opened)
        {
            return;
        }

        _opened = enable;
        if (enable)
        {
            SelectButtonParameters(_buttonHeightProportion, _buttonWidthProportion);
        }

        _raycastBlocker?.SetActive(enable);
    }

    /// <summary>Selects a tab as a click on its label does: the old one is cleared, then the new one reinitialized.</summary>
    public void SelectTab(int index)
    {
        if (index == _currentTab)
        {
            return;
        }

        _tabs.Clear(_currentTab);
        _tabs.Reinitialize(index);
        _currentTab = index;
    }

    /// <summary>A button at (x, y) of the fixed column width in the panel's column style; true when clicked.</summary>
    public bool ButtonStatic(float x, float y, string text, float height) =>
        _graphics.Gui.Button(new UiRect(x, y, _widthStaticColumns, height), text, _style);

    protected override void OnEnable() => DebugGui.Of(SceneObject.Manager).Add(this);

    protected override void OnDisable() => DebugGui.Of(SceneObject.Manager).Remove(this);

    private void FirstInit(DebugGui gui)
    {
        var skin = gui.Skin;
        var w = (int)gui.ScreenSize.X;
        var h = (int)gui.ScreenSize.Y;
        _style ??= new DebugGuiStyle(skin.Button);
        _graphics.Gui = gui;
        _graphics.Skin = skin;
        _graphics.ScreenWidth = w;
        _graphics.ScreenHeight = h;
        _graphics.FullStyle = new DebugGuiStyle(skin.Box);
        _graphics.ToolbarButtonStyle = new DebugGuiStyle(skin.Button) { FontSize = h / 38, Padding = new DebugGuiPadding(20, 20, 10, 10) };
        _graphics.TitleStyle = new DebugGuiStyle(skin.Label)
        {
            Alignment = TextAlignment.Center,
            VerticalAlignment = Engine.UI.Text.TextVerticalAlignment.Middle,
            FontSize = h / 32,
            Bold = true,
        };
        _graphics.TabButtonStyle = new DebugGuiStyle(skin.Button) { FontSize = h / 40 };
        _graphics.LabelStyle = new DebugGuiStyle(skin.Label) { FontSize = h / 36 };
        _graphics.SliderStyle = new DebugGuiStyle(skin.HorizontalSlider) { FixedHeight = 25 };
        _graphics.ThumbStyle = new DebugGuiStyle(skin.HorizontalSliderThumb) { FixedHeight = 25, FixedWidth = 25 };
        _graphics.FullRect = new UiRect(0, 0, w, h);
        _graphics.ToolbarRect = new UiRect(0, 85, w, h);
        _graphics.TabRect = new UiRect((w * 0.15f) + 20, 20, (w * 0.85f) - 40, h - 40);
        _graphics.TabTitleRect = new UiRect(0, 0, _graphics.TabRect.Width, 75);

        _tabs.Add(new WindowsTab(_graphics, _viewManager, _container?.TryResolve<IDevicePreferences>()));
        _tabs.Add(new RaceTab(_graphics, _events, _player));
        _tabs.Add(new LanguageTab(_graphics, _settings, work: SceneObject.Manager.Work));
        _tabs.Initialize();
        _firstInit = true;
    }

    private void SelectButtonParameters(int buttonHeightProportion, int buttonWidthProportion)
    {
        _camera = MainCamera();
        if (_countButton < MinButtonCount)
        {
            _countButton = MinButtonCount;
        }

        // Without a camera the window stands in for it: the panel must open over a scene that draws none.
        var screen = SceneObject.Manager.Ui.System?.ScreenSize ?? _graphics.Gui?.ScreenSize ?? new Vector2(1280, 720);
        var pixelWidth = (int)(_camera is { } c ? c.Viewport.Width * screen.X : screen.X);
        var pixelHeight = (int)(_camera is { } d ? d.Viewport.Height * screen.Y : screen.Y);
        var sizes = ButtonSizes(pixelWidth, pixelHeight, _countButton, _widthStaticColumns, buttonHeightProportion, buttonWidthProportion);
        ButtonHeight = sizes.Height;
        ButtonNumInColumn = sizes.NumInColumn;
        ButtonWidth = sizes.Width;
        _graphics.TabButtonStyle.FixedHeight = ButtonHeight;
    }

    internal static (int Height, int NumInColumn, int Width) ButtonSizes(int pixelWidth, int pixelHeight, int countButton, int widthStaticColumns, int heightProportion, int widthProportion)
    {
        var width = pixelWidth - (2 * widthStaticColumns);
        var height = pixelHeight;
        var height32 = (float)(width * height / countButton) / (heightProportion * widthProportion);
        var buttonHeight = Math.Max(1, (int)MathF.Floor(MathF.Sqrt(height32) * heightProportion));
        var inColumn = Math.Max(1, pixelHeight / buttonHeight);
        var columns = (int)MathF.Ceiling((float)countButton / inColumn);
        return (buttonHeight, inColumn, width / columns);
    }

    private Camera? MainCamera()
    {
        var cameras = SceneObject.Manager.Rendering.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].SceneObject.Tag == "MainCamera")
            {
                return cameras[i];
            }
        }

        return cameras.Count > 0 ? cameras[0] : null;
    }
}
