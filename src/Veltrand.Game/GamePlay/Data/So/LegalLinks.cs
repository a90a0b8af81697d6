using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>The consent text and the three legal web addresses.</summary>
public class LegalLinks : SingletonDataObject<LegalLinks>
{
    [JsonInclude]
    private string _gdprText = string.Empty;

    public string PrivacyPolicyLink = string.Empty;

    public string LicenseAgreementLink = string.Empty;

    public string TermsOfUseLink = string.Empty;

    [JsonIgnore]
    public string GdprText => _gdprText;
}
