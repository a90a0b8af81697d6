using Veltrand.Core.Services;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Application;

namespace Veltrand.Analytics;

/// <summary>
/// What the static analytics and attribution facades report through: the clients of the run, the build's keys and
/// tokens, and the state the facades keep once per run (started flags, the device id, the consent record). The
/// composition root installs one with <see cref="Use"/> before it binds any service; until then, and in developer
/// scenes, the facades report to clients that keep nothing. Scoped to the calling flow, as log scopes are, so tests
/// running side by side each see their own.
/// </summary>
public sealed class AnalyticsBackend
{
    private static readonly AsyncLocal<AnalyticsBackend?> Scoped = new();
    private static readonly Lazy<AnalyticsBackend> Nowhere = new(() =>
        new AnalyticsBackend(new AnalyticsClients(DiscardingAnalyticsSink.Instance, new DevicePreferences(null)), new BuildProfileVars()));

    private readonly TaskCompletionSource _consentFilled = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile string _adId = AdjustAnalyticsController.InvalidAdId;

    private AnalyticsBackend(AnalyticsClients clients, BuildProfileVars build)
    {
        Clients = clients;
        Build = build;
    }

    /// <summary>The backend of the calling flow: the innermost <see cref="Use"/>'s, else one that keeps nothing.</summary>
    public static AnalyticsBackend Current => Scoped.Value ?? Nowhere.Value;

    public AnalyticsClients Clients { get; }

    /// <summary>The keys and event tokens; keys go to the clients only, never to the log or a sink.</summary>
    public BuildProfileVars Build { get; }

    internal FirebaseApp? FirebaseApp { get; set; }

    internal bool AdjustStarted { get; set; }

    /// <summary>Written by the device-id callback on a library thread.</summary>
    internal string AdId
    {
        get => _adId;
        set => _adId = value;
    }

    internal bool AppsFlyerStarted { get; set; }

    /// <summary>Set from the first <c>Init</c> until the service has started, so a second call does not wait twice.</summary>
    internal bool AppsFlyerWaiting { get; set; }

    internal ConsentInformationStorage Consent { get; } = new();

    /// <summary>Completes when the consent record is first filled.</summary>
    internal Task ConsentFilled => _consentFilled.Task;

    /// <summary>Until the result is disposed, the facades of the calling flow report through these clients and build values.</summary>
    public static IDisposable Use(AnalyticsClients clients, BuildProfileVars build)
    {
        ArgumentNullException.ThrowIfNull(clients);
        ArgumentNullException.ThrowIfNull(build);
        var outer = Scoped.Value;
        var backend = new AnalyticsBackend(clients, build);
        Scoped.Value = backend;
        return new Installation(backend, outer);
    }

    internal void MarkConsentFilled() => _consentFilled.TrySetResult();

    private sealed class Installation(AnalyticsBackend backend, AnalyticsBackend? outer) : IDisposable
    {
        public void Dispose()
        {
            if (ReferenceEquals(Scoped.Value, backend))
            {
                Scoped.Value = outer;
            }
        }
    }
}
