namespace Veltrand.Engine.Analytics;

/// <summary>What the second attribution service is told of the user's consent.</summary>
public sealed class AppsFlyerConsent
{
    private AppsFlyerConsent(bool isUserSubjectToGdpr, bool hasConsentForDataUsage, bool hasConsentForAdsPersonalization)
    {
        IsUserSubjectToGdpr = isUserSubjectToGdpr;
        HasConsentForDataUsage = hasConsentForDataUsage;
        HasConsentForAdsPersonalization = hasConsentForAdsPersonalization;
    }

    /// <summary>The user falls under the data-protection consent rules.</summary>
    public bool IsUserSubjectToGdpr { get; }

    public bool HasConsentForDataUsage { get; }

    public bool HasConsentForAdsPersonalization { get; }

    /// <summary>A user under the consent rules, with the two answers.</summary>
    public static AppsFlyerConsent ForGdprUser(bool hasConsentForDataUsage, bool hasConsentForAdsPersonalization) =>
        new(true, hasConsentForDataUsage, hasConsentForAdsPersonalization);

    /// <summary>A user outside the consent rules.</summary>
    public static AppsFlyerConsent ForNonGdprUser() => new(false, false, false);
}
