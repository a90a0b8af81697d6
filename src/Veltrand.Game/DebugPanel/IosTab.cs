using System.Numerics;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.DebugPanel;

/// <summary>
/// "iOS": a button per alternate app icon and one back to the default. No system here switches app icons, so a
/// press only logs the icon asked for.
/// </summary>
public sealed class IosTab(TestGuiGraphics graphics) : ITestGuiTab
{
    public const string ResetText = "Reset icon to DEFAULT";

    private static readonly string[] IconNames =
    [
        "05_24", "05_25", "05_27", "05_31", "06_1", "06_2", "06_2.2", "06_2.4", "06_2.6", "06_3", "06_3.4", "06_3.5", "06_4",
        "06_4.5", "06_4.6", "06_5", "06_5.3", "06_5.5", "06_6", "06_6.2", "06_6.4", "06_6.7", "07_3", "07_11", "07_14",
    ];

    private readonly List<(string Name, string Text)> _icons = [];
    private Vector2 _scroll;

    public string Label => "iOS";

    public IReadOnlyList<(string Name, string Text)> Icons => _icons;

    public void Initialize()
    {
        _icons.Clear();
        foreach (var name in IconNames)
        {
            _icons.Add((name, "Set icon '" + name + "'"));
        }
    }

    public void Reinitialize()
    {
    }

    public void Draw()
    {
        var gui = graphics.Gui;
        if (_icons.Count == 0)
        {
            gui.Label("No icons found!", graphics.LabelStyle);
            return;
        }

        _scroll = gui.BeginScrollView(_scroll, 600, 400);
        foreach (var (name, text) in _icons)
        {
            if (gui.Button(text, graphics.TabButtonStyle, 550))
            {
                SetIcon(name);
            }
        }

        if (gui.Button(ResetText, graphics.TabButtonStyle, 550))
        {
            SetIcon(null);
        }

        gui.EndScrollView();
    }

    public void Clear()
    {
    }

    /// <summary>Asks for the alternate icon <paramref name="name"/> (null: the default one).</summary>
    public static void SetIcon(string? name) =>
        Log.Warning("[TestGui] alternate app icons cannot be switched on this platform; asked for " + (name ?? "the default icon"));
}
