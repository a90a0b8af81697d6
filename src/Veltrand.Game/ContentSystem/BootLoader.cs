using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.ContentSystem;

/// <summary>
/// The launch gate, the first scene's one component: Android 10 (system level 29) and newer go on to the game, which
/// the composition root builds before it loads "Boot"; older systems get the scene "UnsupportedVersionNotify" in the
/// player's language, and the game's services are never built. Main thread.
/// </summary>
public sealed class BootLoader : Component
{
    public const string NoticeScene = "UnsupportedVersionNotify";

    /// <summary>The oldest system level the game runs on.</summary>
    public const int LowestSupportedLevel = 29;

    /// <summary>Would log every asset location resolved; the desktop's content has no asset-bundle locations.</summary>
    [SerializeField]
    public bool IncludeLocationDebug;

    private bool _ran;

    public static bool IsSupported(int sdkLevel) => sdkLevel >= LowestSupportedLevel;

    /// <summary>
    /// Decides once: on a supported system <paramref name="toGame"/> builds the game (and loads "Boot"); otherwise
    /// <paramref name="toNotice"/> prepares the notice and the notice scene is loaded once the texts are in.
    /// </summary>
    public void Run(Action toGame, Action toNotice)
    {
        ArgumentNullException.ThrowIfNull(toGame);
        ArgumentNullException.ThrowIfNull(toNotice);
        if (_ran)
        {
            return;
        }

        _ran = true;
        if (IncludeLocationDebug)
        {
            Log.Info("[boot] location debug: the desktop's content has no asset-bundle locations to log");
        }

        var level = Utils.GetAndroidSDKLevel();
        if (IsSupported(level))
        {
            toGame();
            return;
        }

        Log.Info($"[boot] system level {level} is below {LowestSupportedLevel}: the unsupported-version notice");
        toNotice();
        ShowNoticeAsync().Forget();
    }

    protected override void Start()
    {
        if (!_ran)
        {
            Log.Warning("[boot] the launch gate started without the composition root: nothing to hand over to");
        }
    }

    private async Task ShowNoticeAsync()
    {
        await LocalizationManager.InitAsync();
        SceneObject.Scene.Manager.LoadScene(NoticeScene);
    }
}
