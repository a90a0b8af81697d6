using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>The consent text, the three legal web addresses and the game's page in the store.</summary>
public class LegalLinks : SingletonDataObject<LegalLinks>
{
    [JsonInclude]
    private string _gdprText = string.Empty;

    public string PrivacyPolicyLink = string.Empty;

    public string LicenseAgreementLink = string.Empty;

    public string TermsOfUseLink = string.Empty;

    /// <summary>The game's page in the store, opened by the rating prompt.</summary>
    public string StorePageLink = string.Empty;

    [JsonIgnore]
    public string GdprText => _gdprText;
}
