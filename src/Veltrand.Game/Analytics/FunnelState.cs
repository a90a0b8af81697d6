using System.Globalization;
using Veltrand.Engine.Application;

namespace Veltrand.Analytics;

/// <summary>
/// The two onboarding funnels and their play-time bookkeeping. Progress and times live in the device preferences, so
/// each sub-step is reported at most once per installation; play time counts only while the game has focus.
/// The composition root points it at the device's preferences (<see cref="Use"/>) and starts the clock
/// (<see cref="StartTimeCount"/>); tests point it at their own. Main thread only.
/// </summary>
public static class FunnelState
{
    public const string StartTimeKey = "FunnelStartTime";

    public const string TotalTimeKey = "FunnelTotalTime";

    public const string InitialLaunchTimeKey = "InitialLaunchTime";

    private static readonly int[] BucketMinutes = [0, 1, 2, 3, 4, 5, 10, 15, 20, 25, 30, 40, 50, 60, 90, 120];

    private static IDevicePreferences s_preferences = new DevicePreferences(null);
    private static Func<DateTimeOffset> s_now = () => PlatformClock.UtcNow.ToLocalTime();
    private static IApplicationLifecycle? s_lifecycle;

    /// <summary>Raised for every report with the event name ("funnel", "funnel.campaign") and its parameter map; the analytics client listens.</summary>
    public static event Action<string, IReadOnlyDictionary<string, object>>? Reported;

    /// <summary>The game funnel: first launch, first race, post race, second race, post second race.</summary>
    public static FunnelGame Game { get; } = new();

    /// <summary>The tutorial funnel: right turn, left turn, brakes, nitro.</summary>
    public static FunnelTutorial Tutorial { get; } = new();

    public static IDevicePreferences Preferences => s_preferences;

    /// <summary>Where the funnels keep their progress and how they read local time; the control keys of the run are forgotten.</summary>
    public static void Use(IDevicePreferences preferences, Func<DateTimeOffset>? localNow = null)
    {
        s_preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        s_now = localNow ?? (() => PlatformClock.UtcNow.ToLocalTime());
        Game.ForgetControlActions();
    }

    /// <summary>Writes the first launch time once, starts a stretch of play time and follows the focus from now on.</summary>
    public static void StartTimeCount(IApplicationLifecycle lifecycle)
    {
        if (!s_preferences.HasKey(InitialLaunchTimeKey))
        {
            s_preferences.SetString(InitialLaunchTimeKey, Format(s_now()));
        }

        SaveStartTime();
        if (s_lifecycle != null)
        {
            s_lifecycle.FocusChanged -= OnFocusChanged;
        }

        s_lifecycle = lifecycle;
        lifecycle.FocusChanged += OnFocusChanged;
    }

    public static void OnFocusChanged(bool focus)
    {
        if (focus)
        {
            SaveStartTime();
        }
        else
        {
            SaveEndTime();
        }
    }

    public static void SaveStartTime() => s_preferences.SetString(StartTimeKey, Format(s_now()));

    public static void SaveEndTime()
    {
        var seconds = (s_now() - Read(StartTimeKey)).TotalSeconds;
        s_preferences.SetFloat(TotalTimeKey, s_preferences.GetFloat(TotalTimeKey) + (float)seconds);
    }

    /// <summary>Banks the play time so far: ends the stretch and starts the next.</summary>
    public static void UpdateTotalTimeSpent()
    {
        SaveEndTime();
        SaveStartTime();
    }

    public static TimeSpan GetTotalTimeSpent() => TimeSpan.FromSeconds(s_preferences.GetFloat(TotalTimeKey));

    public static TimeSpan GetTimeSinceInitialLaunch() => s_now() - Read(InitialLaunchTimeKey);

    /// <summary>The play-time bucket text.</summary>
    public static string GetRoundedTimeSpent() => FormatTime(Bucket(GetTotalTimeSpent().TotalMinutes));

    /// <summary>The bucket text of the time since the first launch.</summary>
    public static string GetCurrentDeviceTime() => FormatTime(Bucket(GetTimeSinceInitialLaunch().TotalMinutes));

    /// <summary>Whole hours and the minutes within the hour, two digits each: 90 gives "01:30".</summary>
    public static string FormatTime(double minutes)
    {
        var whole = (long)minutes;
        return $"{whole / 60:00}:{whole % 60:00}";
    }

    /// <summary>The first bucket at least <paramref name="minutes"/>; above two hours, whole hours rounded up.</summary>
    public static double Bucket(double minutes)
    {
        foreach (var bucket in BucketMinutes)
        {
            if (bucket >= minutes)
            {
                return bucket;
            }
        }

        return Math.Ceiling(minutes / 60) * 60;
    }

    // Straight to AppMetrica, without the reporter's checks for missing values.
    internal static void Report(string name, IReadOnlyDictionary<string, object> parameters)
    {
        AnalyticsBackend.Current.Clients.AppMetrica.ReportEvent(name, parameters);
        Reported?.Invoke(name, parameters);
    }

    private static string Format(DateTimeOffset time) => time.ToString("o", CultureInfo.InvariantCulture);

    // A missing or unreadable time counts as now.
    private static DateTimeOffset Read(string key) =>
        DateTimeOffset.TryParse(s_preferences.GetString(key), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time) ? time : s_now();
}
