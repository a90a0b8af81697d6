using System.Text.RegularExpressions;
using Veltrand.Core.Services;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

/// <summary>Build values read at run time: content addresses of the build profile and the game settings.</summary>
public static partial class CarBuildSettings
{
    /// <summary>Base address of the content bundles; read by the content-bundle manager when it starts.</summary>
    public static string ContentBaseURL => BuildProfileVars.Instance.ContentBaseURL;

    public static string EcsContentURL => BuildProfileVars.Instance.EcsContentURL;

    /// <summary>The content server of the game settings; empty while the settings are not loaded.</summary>
    public static string GameSettingsServerBaseURL => GameSettings.Instance?.RemoteContentURL ?? string.Empty;

    /// <summary><see cref="GameSettingsServerBaseURL"/> without a trailing "/Android" or "/Android/".</summary>
    public static string ServerBaseURL => StripPlatform(GameSettingsServerBaseURL);

    internal static string StripPlatform(string url) => TrailingPlatform().Replace(url, string.Empty);

    [GeneratedRegex("(/Android/?)?$")]
    private static partial Regex TrailingPlatform();
}
