/*
 * Draws single debug tabs without the panel that would normally hold them. The constructor
 * registers one drawer with the host's debug interface, and that drawer passes each drawing to
 * whichever tab was shown last. A test creates a tab, shows it, which also runs a frame, and then
 * reads the controls and labels of that frame. Showing a tab does not initialize it; a test that
 * needs this calls it itself.
 */
using System.Numerics;
using Veltrand.DebugPanel;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.DebugPanel;

/// <summary>The tabs kept for a panel that places them: fuel, iOS icons, A/B tests.</summary>
public sealed class UnplacedTabsTests : IDisposable
{
    private readonly ScriptedInputBackend _input = new();
    private readonly GameHost _host;
    private readonly TestGuiGraphics _graphics;
    /// <summary>
    /// The tab drawn at present, or null before the first Show, when the drawer does nothing.
    /// </summary>
    private ITestGuiTab? _shown;

    public UnplacedTabsTests()
    {
        _host = new GameHost(new SceneLibrary(null), _input, work: BackgroundWork.Inline);
        // The graphics share the host's own interface and skin, so what a tab draws ends up in the
        // controls and labels that the tests read.
        _graphics = new TestGuiGraphics { Gui = _host.DebugGui, Skin = _host.DebugGui.Skin, TabButtonStyle = _host.DebugGui.Skin.Button, LabelStyle = _host.DebugGui.Skin.Label };
        _host.DebugGui.Add(new Drawer(this));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheFuelTabsButtonsDrawButItsStepsFailWhenCalled()
    {
        var tab = new FuelTab(_graphics);
        Show(tab);

        Assert.Equal("Fuel", tab.Label);
        Assert.Equal(["Add one", "To Full"], _host.DebugGui.Controls.Select(c => c.Text));
        // Drawing above worked without any of these steps, and each of them must throw when called
        // directly.
        Assert.All(new Action[] { tab.Initialize, tab.Reinitialize, tab.Clear }, step => Assert.Throws<NotImplementedException>(step));
    }

    [Fact]
    public void TheIosTabSaysSoWithoutIconsThenListsTheIconsAndAResetAndAPressLogsTheIconAskedFor()
    {
        var tab = new IosTab(_graphics);
        // Shown before Initialize, the tab has no icons yet and draws only a label.
        Show(tab);
        Assert.Contains(_host.DebugGui.Labels, l => l.Text == "No icons found!");
        Assert.Empty(_host.DebugGui.Controls);

        tab.Initialize();
        Frame();

        var texts = _host.DebugGui.Controls.Select(c => c.Text).ToList();
        // There are 25 icon buttons, indexes 0 to 24, followed by the reset button at index 25.
        Assert.Equal(26, texts.Count);
        Assert.Equal(("Set icon '05_24'", "Set icon '07_14'", IosTab.ResetText), (texts[0], texts[24], texts[25]));
        using var log = new LogCapture();
        Click(_host.DebugGui.FindControl("Set icon '05_24'")!.Value.Rect.Center);
        // Only the end of the message is compared, the part that names the icon of the clicked
        // button.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.EndsWith("asked for 05_24", StringComparison.Ordinal));
    }

    [Fact]
    public void TheAbTestTabIsAnEmptyGroupOfItsPanel()
    {
        var panel = _host.Scenes.CreateScene("panel").CreateObject("TestGui").AddComponent<TestGuiComponent>();
        var tab = new AbTestTab(_graphics, panel);

        // Only the tab draws: the panel's own button stays out of the pass.
        panel.SceneObject.SetActive(false);
        Show(tab);

        Assert.Equal(("AbTest", panel), (tab.Label, tab.Panel));
        Assert.Empty(_host.DebugGui.Controls);
    }

    private void Show(ITestGuiTab tab)
    {
        _shown = tab;
        Frame();
    }

    private void Frame() => _host.RunFrame(1.0 / 60);

    /// <summary>
    /// Press and release each take a frame, as a button needs to see both.
    /// </summary>
    private void Click(Vector2 at)
    {
        _input.Next.PointerPosition = at;
        _input.Next.SetButton(MouseButton.Left, true);
        Frame();
        _input.Next.SetButton(MouseButton.Left, false);
        Frame();
    }

    private sealed class Drawer(UnplacedTabsTests owner) : IDebugGuiDrawer
    {
        /// <summary>
        /// Looks up the tab at each pass, so a later Show needs no new registration.
        /// </summary>
        public void OnGui(DebugGui gui) => owner._shown?.Draw();
    }
}
