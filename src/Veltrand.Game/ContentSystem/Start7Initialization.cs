using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.ContentSystem;

/// <summary>
/// The unsupported-version notice: shows the Android text, reports the system's version to the analytics service
/// directly, and only then lets the quit button work.
/// </summary>
public sealed class Start7Initialization : Component
{
    public const string EventName = "android.window.show";
    public const string VersionKey = "android.version";

    // Levels below 24 have no version text: they report it as unknown.
    private static readonly Dictionary<int, string> VersionMap = new()
    {
        [24] = "Android 7.0",
        [25] = "Android 7.1",
        [26] = "Android 8.0",
        [27] = "Android 8.1",
        [28] = "Android 9.0",
    };

    [SerializeField]
    private Button? exitButton = null;

    [SerializeField]
    private SceneObject? androidText = null;

    [SerializeField]
    private SceneObject? iosText = null;

    [SerializeField]
    private Exit? _exit = null;

    /// <summary>The version text reported for a system level.</summary>
    public static string VersionText(int sdkLevel) => VersionMap.GetValueOrDefault(sdkLevel, "unknown");

    public void ActivateButton()
    {
        SendVersionMessage();
        if (exitButton != null)
        {
            exitButton.Interactable = true;
        }
    }

    public void SendVersionMessage() =>
        AnalyticsBackend.Current.Clients.AppMetrica.ReportEvent(EventName, new Dictionary<string, object> { [VersionKey] = VersionText(Utils.GetAndroidSDKLevel()) });

    protected override void Start()
    {
        androidText?.SetActive(true);
        iosText?.SetActive(false);
        if (exitButton != null && _exit != null)
        {
            // The scene's quit button: no scene event list carries a button's click.
            exitButton.Interactable = false;
            exitButton.OnClick.AddListener(_exit.TerminateApplication);
        }

        ActivateButton();
    }
}
