namespace Veltrand.Analytics;

/// <summary>
/// The consent record of the run, in memory only: the consent state fills it anew on every start-up, and the
/// second attribution service waits for it before it starts. Main thread.
/// </summary>
public static class ConsentStorage
{
    /// <summary>Stores the three answers and marks the record filled.</summary>
    public static void SaveConsentInformation(bool needed, bool obtainedForData, bool obtainedForPersonalization)
    {
        var backend = AnalyticsBackend.Current;
        var record = backend.Consent;
        record.Needed = needed;
        record.ObtainedForData = obtainedForData;
        record.ObtainedForPersonalization = obtainedForPersonalization;
        record.Filled = true;
        backend.MarkConsentFilled();
    }

    public static ConsentInformationStorage GetConsentInformation() => AnalyticsBackend.Current.Consent;
}
