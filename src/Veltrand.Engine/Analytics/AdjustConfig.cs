namespace Veltrand.Engine.Analytics;

/// <summary>
/// How the first attribution client starts. The app token is a key: it is handed to the client and never
/// written to the log or a sink (<see cref="ToString"/> leaves it out).
/// </summary>
public sealed class AdjustConfig
{
    public AdjustConfig(string appToken, AdjustEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken ?? throw new ArgumentNullException(nameof(appToken));
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }

    public AdjustEnvironment Environment { get; }

    public bool AllowSuppressLogLevel { get; }

    public AdjustLogLevel LogLevel { get; set; } = AdjustLogLevel.Info;

    /// <summary>Called when the install's attribution changes, possibly on a library thread.</summary>
    public Action<AdjustAttribution>? AttributionChangedDelegate { get; set; }

    /// <summary>Events are sent while the application is in the background too.</summary>
    public bool SendInBackground { get; set; }

    public override string ToString() => $"AdjustConfig {Environment}, log {LogLevel}";
}
