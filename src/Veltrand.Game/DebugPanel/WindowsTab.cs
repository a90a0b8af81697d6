/*
 * Draws two buttons in immediate mode and acts within the same Draw call that reports a press.
 * Both services may be null: the buttons still appear, and a press then logs an error instead of
 * throwing. No state is kept between draws, so the other tab callbacks are empty.
 */
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.UI.UIBase;

namespace Veltrand.DebugPanel;

/// <summary>"UI Windows": opens the rate-us popup, and erases every device preference of the game at once.</summary>
public sealed class WindowsTab(TestGuiGraphics graphics, UIViewManager? viewManager, IDevicePreferences? preferences) : ITestGuiTab
{
    public const string OpenRateUsText = "Open RateUs";
    public const string DeletePreferencesText = "Delete device preferences";

    public string Label => "UI Windows";

    public void Initialize()
    {
    }

    public void Reinitialize()
    {
    }

    public void Draw()
    {
        // Read on each draw because Gui starts null and can be replaced.
        var gui = graphics.Gui;
        if (gui.Button(OpenRateUsText, graphics.TabButtonStyle, 350))
        {
            OpenRateUs();
        }

        if (gui.Button(DeletePreferencesText, graphics.TabButtonStyle, 350))
        {
            if (preferences == null)
            {
                Log.Error("[TestGui] no device preferences to delete");
                return;
            }

            preferences.DeleteAll();
            Log.Info("[TestGui] deleted every device preference");
        }
    }

    public void Clear()
    {
    }

    private void OpenRateUs()
    {
        // The null-conditional covers the whole chain, so a missing store and an unset asset both
        // end in the error below.
        if (ViewConfigStore.Instance?.RateUsPopup.Asset is not { } config || viewManager == null)
        {
            Log.Error("[TestGui] no RateUsPopup view or view manager to open it with");
            return;
        }

        viewManager.Show(config);
    }
}
